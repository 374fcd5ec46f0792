namespace Pinwheel.Audio;

/// <summary>What a clip's header tells without decoding it: channels, sample rate and length in sample frames.</summary>
public readonly record struct AudioDataInfo(int Channels, int Frequency, long SampleFrames)
{
    public double LengthSeconds => (double)SampleFrames / Frequency;
}
