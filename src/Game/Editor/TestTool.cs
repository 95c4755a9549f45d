using Loom;

namespace MistyHarbour.Editor;

/// <summary>
/// The developer console. It exists only when the developer setting puts it into the game (never in a player's
/// build), so fast-forward and the console's progress and save rewriting are out of a player's reach.
/// </summary>
public sealed class TestTool : Component
{
    public const Key FastForwardKey = Key.LeftControl;

    private static TestTool? instance;

    /// <summary>The console's fast-forward button ("加速") is held.</summary>
    public bool isSpeedButtonHeld;

    public static TestTool? Instance => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>True while the console exists and is active and its fast-forward button or the left Ctrl key is held.</summary>
    public static bool IsFastForward() =>
        Instance is { IsActiveAndEnabled: true } console && (console.isSpeedButtonHeld || Input.GetKey(FastForwardKey));

    /// <summary>Adds the console to the scene object when the developer setting asks for it; none otherwise.</summary>
    public static TestTool? CreateIfEnabled(SceneObject owner, bool developerConsole) =>
        developerConsole ? owner.AddComponent<TestTool>() : null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}
