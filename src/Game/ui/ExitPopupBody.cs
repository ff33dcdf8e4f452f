using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The quit pop-up's line about progress: it promises a save only when the data folder can be
/// written, so a player on a read-only disk is not told his runs were kept.</summary>
public class ExitPopupBody : Component
{
    [Required] public Label body;

    protected override void OnEnable()
    {
        body?.SetKey(Application.dataPathProblem == null ? "exit.body" : "exit.body_unsaved");
    }
}
