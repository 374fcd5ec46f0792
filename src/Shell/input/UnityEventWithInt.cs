using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>An event with one integer (a tapped index): listeners from scene data, and listeners added at run time.</summary>
public sealed class UnityEventWithInt : UiEvent<int>;
