
namespace HordeRunner.Game.Tests.Content;

/// <summary>The shipped content with one fault put in: the lint names the file and the path of it.</summary>
public sealed class ContentFaultTests : IDisposable
{
    readonly string m_Root = Directory.CreateTempSubdirectory("horde-faults-").FullName;

    public ContentFaultTests()
    {
        var from = Application.contentPath;
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeping the relative path preserves the folder layout, which the lint relies on to
            // find scenes and which appears in its messages.
            var to = Path.Combine(m_Root, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    public void Dispose() => Directory.Delete(m_Root, true);

    void Change(string file, string from, string to)
    {
        var path = Path.Combine(m_Root, file);
        var text = File.ReadAllText(path);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        // The fragment must occur exactly once. With none, the test would run on content without a
        // fault; with two, Replace would put in more than one. The second search starts at at + 1,
        // so overlapping matches count too. A fragment containing \n also depends on the file's
        // line ends and indentation.
        Assert.True(at >= 0 && text.IndexOf(from, at + 1, StringComparison.Ordinal) < 0, $"'{from}' is not once in {file}");
        File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>
    /// Each row gives the file, the fragment, its replacement and the full problem text. That text
    /// is built as file, object path with component and member, then the complaint: misspelling
    /// Pause as Pasue is reported at PauseButton/Button.onClick.calls[0].
    /// </summary>
    [Theory]
    [InlineData("templates/screens/game-hud.json", "\"method\": \"Pause\"", "\"method\": \"Pasue\"",
        "templates/screens/game-hud.json: GameCanvas/WholeUI/PauseButton/Button.onClick.calls[0]: 'GameStateButtons' has no method 'Pasue' (GameStateButtons.Pasue)")]
    [InlineData("scenes/Main.json", "\"method\": \"SkipTutorial\"", "\"method\": \"SkipTutorial\", \"argument\": \"Int\"",
        "scenes/Main.json: LoadoutCanvas/TutorialBlocker/Card/Skip/Button.onClick.calls[0]: 'LoadoutState.SkipTutorial' does not take one Int32 parameter (LoadoutState.SkipTutorial)")]
    [InlineData("scenes/Main.json", "\"coinText\": \"#GameCanvas/WholeUI/Coins/Value\",", "",
        "scenes/Main.json: GameManager/Game/GameState.coinText: required, but not set")]
    [InlineData("scenes/Main.json", "\"state\": \"#GameManager/Game\"", "",
        "scenes/Main.json: GameCanvas/GameStateButtons.state: required, but not set")]
    [InlineData("zombies/ZombieWalker.json", "\"animator\": \"#Body\"", "\"body\": \"#Body\"",
        "zombies/ZombieWalker.json: ZombieWalker/Runner.animator: required, but not set")]
    [InlineData("templates/run/player.json", ",\n          \"koParticle\": \"#CharacterCollider/KnockOut\"", "",
        "templates/run/player.json: Player/CharacterCollider/CharacterCollider.koParticle: required, but not set")]
    [InlineData("templates/run/player.json", "\"powerupSource\": \"#PowerupSource\",", "",
        "templates/run/player.json: Player/CharacterInputController.powerupSource: required, but not set")]
    [InlineData("scenes/Main.json", "\"type\": \"VirtualCamera\",\n          \"Follow\"", "\"type\": \"Camera\",\n          \"Follow\"",
        "scenes/Main.json: FollowCamera/CameraShake: needs a VirtualCamera on the same object")]
    [InlineData("templates/run/player.json", "\"type\": \"Rigidbody\",", "\"type\": \"SphereCollider\",",
        "templates/run/player.json: Player/CharacterInputController: needs a Rigidbody on the same object")]
    public void A_fault_in_a_shipped_file_fails_the_lint_by_file_and_path(string file, string from, string to, string expected)
    {
        Change(file, from, to);
        var problems = ContentLintTests.Lint(m_Root);
        // One fault may lead to further problems, so the expected one only has to be among them.
        // On failure the whole list is shown.
        Assert.True(problems.Contains(expected), "found:\n" + string.Join("\n", problems));
    }
}
