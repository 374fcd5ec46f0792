namespace Pinwheel.Tests.Core;

/// <summary>Lifecycle calls in the order they came; shared (not copied) by instantiated copies.</summary>
public sealed class Journal : List<string>;

/// <summary>A behaviour that writes every lifecycle call it gets to a shared journal.</summary>
public class Recorder : Behaviour
{
    public Journal? Journal = TestObjects.NextJournal;
    public string Label = TestObjects.NextLabel;

    void Note(string what) => Journal?.Add($"{Label}.{what}");

    protected override void OnCreate() => Note("Create");
    protected override void OnEnable() => Note("Enable");
    protected override void OnDisable() => Note("Disable");
    protected override void OnStart() => Note("Start");
    protected override void OnUpdate() => Note("Update");
    protected override void OnAfterUpdate() => Note("AfterUpdate");
    protected override void OnFixedStep() => Note("Fixed");
    protected override void OnDestroy() => Note("Destroy");
}

/// <summary>Records only creation, enabling, disabling and destruction.</summary>
public sealed class LifeRecorder : Behaviour
{
    public Journal? Journal = TestObjects.NextJournal;
    public string Label = TestObjects.NextLabel;

    protected override void OnCreate() => Journal?.Add($"{Label}.Create");
    protected override void OnEnable() => Journal?.Add($"{Label}.Enable");
    protected override void OnDisable() => Journal?.Add($"{Label}.Disable");
    protected override void OnDestroy() => Journal?.Add($"{Label}.Destroy");
}

public static class TestObjects
{
    [ThreadStatic] internal static Journal? NextJournal;
    [ThreadStatic] static string? _nextLabel;
    internal static string NextLabel => _nextLabel ?? "";

    /// <summary>Adds a recorder that writes to <paramref name="journal"/> from its very first call.</summary>
    public static T With<T>(this SceneObject obj, Journal journal, string label) where T : Behaviour, new()
    {
        (NextJournal, _nextLabel) = (journal, label);
        try { return obj.AddComponent<T>(); }
        finally { (NextJournal, _nextLabel) = (null, null); }
    }
}
