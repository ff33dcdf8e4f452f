using HordeRunner.Engine;
using HordeRunner.Engine.Text;

namespace HordeRunner.Game;

/// <summary>The title's notice that progress cannot be saved, and where: shown only when the host found
/// the data folder unwritable, so a player on a read-only disk knows before the first run.</summary>
public class DataFolderNotice : Component
{
    /// <summary>The line that names the folder and the reason (its key's {0} and {1}).</summary>
    [Required] public Label detail;

    protected override void OnCreate()
    {
        var problem = Application.dataPathProblem;
        if (problem == null) { sceneObject.SetActive(false); return; }
        detail?.SetKey(detail.key ?? "title.saveNoticeDetail", TextArg.Plain(Application.persistentDataPath), TextArg.Plain(problem));
    }
}
