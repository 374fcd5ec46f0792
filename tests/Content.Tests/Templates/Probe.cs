namespace Pinwheel.Content.Tests.Templates;

/// <summary>A component with fields of many kinds, for templates to fill.</summary>
public sealed class Probe : Behaviour
{
    public string Label = "";
    public TextAsset? Script;
    public TextAsset? Asset;
}
