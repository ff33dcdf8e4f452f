namespace HordeRunner.Engine.UI;

/// <summary>A widget the keyboard and gamepad can move to and press. Pressing it sends the same
/// press, release and click a pointer tap on its centre would.</summary>
public interface IFocusable
{
    SceneObject sceneObject { get; }
    /// <summary>Usable and meant to be reached by navigation right now.</summary>
    bool canFocus { get; }
    /// <summary>The screen's main action, focused first when the screen appears.</summary>
    bool isDefaultFocus { get; }
    /// <summary>Told when the focus arrives or leaves, to show it like a hover.</summary>
    void SetFocused(bool focused);
}
