using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The title's notice that progress cannot be saved, and where: shown only when the host found
/// the data folder unwritable, so a player on a read-only disk knows before the first run.</summary>
public class DataFolderNotice : Component
{
    /// <summary>The line that names the folder and the reason; its authored text is the pattern,
    /// with <c>{folder}</c> and <c>{reason}</c> filled in.</summary>
    [Required] public Label detail;

    protected override void OnCreate()
    {
        var problem = Application.dataPathProblem;
        if (problem == null) { sceneObject.SetActive(false); return; }
        if (detail != null)
            detail.text = detail.text.Replace("{folder}", Application.persistentDataPath).Replace("{reason}", problem);
    }
}
