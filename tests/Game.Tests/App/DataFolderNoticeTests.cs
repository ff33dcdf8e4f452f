using HordeRunner.Engine;
using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.App;

/// <summary>The shipped title tells the player, before the first run, when the data folder cannot be
/// written: progress will not be kept, and where it would have gone.</summary>
public sealed class DataFolderNoticeTests : IDisposable
{
    readonly GameTestHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("Read-only file system")]
    public void The_title_says_progress_cannot_be_saved_only_when_the_data_folder_is_unwritable(string problem)
    {
        Application.dataPathProblem = problem;
        m_Host.world.scenes.LoadSceneNow("Boot");
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Start" && SceneController.instance != null
            && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title screen");

        var notice = m_Host.world.FindFirst<DataFolderNotice>(includeInactive: true)?.sceneObject;
        Assert.NotNull(notice);
        Assert.Equal(problem != null, notice.activeInHierarchy);
        if (problem == null) return;
        Assert.Equal("PROGRESS CANNOT BE SAVED", notice.Find("Box/Heading").GetComponent<Label>().text);
        var detail = notice.Find("Box/Detail").GetComponent<Label>().text;
        Assert.Contains(m_Host.dataDir, detail);
        Assert.Contains(problem, detail);
        // Seen over the usage terms a first start shows, and no click is kept from them.
        Assert.True(notice.GetComponent<Canvas>().sortingOrder > m_Host.world.Find("TermsPanel").GetComponent<Canvas>().sortingOrder);
        m_Host.AcceptTermsIfAsked();
    }

    /// <summary>The quit pop-up promises a save only where one is made.</summary>
    [Theory]
    [InlineData(null, "Your progress is saved.")]
    [InlineData("Read-only file system", "Progress cannot be saved now.")]
    public void Leaving_says_progress_is_saved_only_when_the_data_folder_can_be_written(string problem, string line)
    {
        Application.dataPathProblem = problem;
        m_Host.world.scenes.LoadSceneNow("Boot");
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Start" && SceneController.instance != null
            && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title screen");
        m_Host.AcceptTermsIfAsked();

        SceneController.instance.OpenExitPopup();
        m_Host.Step(2);
        Assert.True(SceneController.instance.exitPopupOpen);
        var body = m_Host.world.FindFirst<ExitPopupBody>().body;
        Assert.Equal(line, body.text);
        // The line fits its panel in every language.
        foreach (var code in new Localization().languages)
        {
            Localization.current.Use(code);
            m_Host.Step(2);
            var problems = LayoutCheck.Problems(m_Host.world, "exit question");
            Assert.True(problems.Count == 0, code + ": " + string.Join("\n", problems));
        }
    }
}
