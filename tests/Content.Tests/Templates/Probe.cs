using System.Numerics;

namespace Pinwheel.Content.Tests.Templates;

public enum Mood { Calm, Happy }

public struct Tint
{
    public float R, G, B, A;
}

public sealed class Detail
{
    public int Count;
    public string Label = "";
}

/// <summary>A component with fields of many kinds, for templates to fill; records what it saw at creation.</summary>
public sealed class Probe : Behaviour
{
    public string Label = "";
    public int Count;
    public float Speed;
    public bool Flag;
    public Mood Mood;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Tint Tint;
    public int[] Numbers = [];
    public List<string> Words = [];
    public Detail? Detail;
    public SceneObject? Target;
    public Probe? Peer;
    public Transform? Anchor;
    public TextAsset? Script;
    public TextAsset? Asset;
    public TextAsset? Builtin;
#pragma warning disable CS0649 // written by templates through reflection
    [Stored] int _secret;
    int _notStored;
#pragma warning restore CS0649

    public int Secret => _secret;
    public int NotStored => _notStored;
    [NotStored] public string SeenAtCreate = "";

    protected override void OnCreate() => SeenAtCreate = $"{Label}|{Peer?.Label}|{Target?.Name}|{Script?.Text}";
}

/// <summary>Stands in for the UI's rect transform: a transform subclass that replaces the plain one.</summary>
public sealed class BoxTransform : Transform
{
    public Vector2 Size;
}

/// <summary>A component whose constructor fails, as one with a bad static set-up would.</summary>
public sealed class Grumpy : Behaviour
{
    public Grumpy() => throw new InvalidOperationException("not today");
}
