using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Robustness;

/// <summary>Save files that read well but name choices the game cannot make: the shipped game fixes
/// them with a warning, shows the menu and runs.</summary>
public sealed class ImpossibleProfileTests : IDisposable
{
    readonly RunScreenKit m_Kit = new();
    public void Dispose() => m_Kit.Dispose();

    /// <summary>
    /// An empty text must give an empty list. Split alone would return one entry with an empty
    /// name, which is a different kind of damage.
    /// </summary>
    static string[] List(string csv) => csv.Length == 0 ? Array.Empty<string>() : csv.Split(',');

    [Theory]
    [InlineData(-1, 0, "Day", "Kid")]
    [InlineData(7, 7, "Day", "Kid")]
    [InlineData(int.MaxValue, int.MinValue, "Day", "Kid")]
    [InlineData(0, 0, "", "")]
    [InlineData(0, 0, "Nowhere", "Ghost")]
    [InlineData(0, 0, "Nowhere,Day", "Ghost,Kid")]
    public void A_profile_with_choices_out_of_range_is_brought_back_and_the_game_goes_on(int usedTheme, int usedCharacter, string themes, string characters)
    {
        PlayerData.Create();
        var p = PlayerData.instance;
        p.licenceAccepted = true;
        p.themes.Clear(); p.themes.AddRange(List(themes));
        p.characters.Clear(); p.characters.AddRange(List(characters));
        p.usedTheme = usedTheme;
        p.usedCharacter = usedCharacter;
        Assert.True(p.TrySave());
        // Without the discard, the menu could go on using the instance in memory and the saved
        // file would not be tested.
        PlayerData.DiscardInstance();

        m_Kit.ToMenu();
        var profile = m_Kit.profile;
        Assert.InRange(profile.usedTheme, 0, profile.themes.Count - 1);
        Assert.InRange(profile.usedCharacter, 0, profile.characters.Count - 1);
        // In the last row index 0 is in range but names an unknown theme, so checking the range
        // alone would not be enough to arrive at "Day".
        Assert.Equal("Day", profile.themes[profile.usedTheme]);
        Assert.Equal("Kid", profile.characters[profile.usedCharacter]);
        Assert.Contains(m_Kit.host.log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("The profile"));
        Assert.DoesNotContain(m_Kit.host.log.Lines, l => l.Level == LogLevel.Error);

        m_Kit.StartRun();
        float d = m_Kit.track.worldDistance;
        m_Kit.host.StepSeconds(1f);
        Assert.True(m_Kit.track.worldDistance > d);
        Assert.NotNull(m_Kit.character.character);
    }

    [Theory]
    [InlineData(-1, 3, 500f, 0f)]
    [InlineData(int.MinValue, -5, 500f, 0f)]
    [InlineData(2, 2, float.NaN, 0f)]
    [InlineData(2, 2, 0f, 10f)]
    [InlineData(2, 2, 500f, float.NaN)]
    public void A_profile_with_impossible_missions_or_power_ups_is_brought_back_and_the_menu_plays_its_music(int level, int reward, float target, float progress)
    {
        PlayerData.Create();
        var p = PlayerData.instance;
        p.licenceAccepted = true;
        p.tutorialDone = true;
        var m = p.missions[0];
        m.level = level;
        m.reward = reward;
        m.max = target;
        m.progress = progress;
        p.consumables[(Consumable.ConsumableType)99] = 4;
        p.consumables[Consumable.ConsumableType.COIN_MAG] = -3;
        Assert.True(p.TrySave());
        PlayerData.DiscardInstance();

        m_Kit.ToMenu();
        var profile = m_Kit.profile;
        Assert.DoesNotContain(m_Kit.host.log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(m_Kit.host.log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("The profile's"));
        Assert.Equal(2, profile.missions.Count);
        Assert.All(profile.missions, x => Assert.True(x.level >= 0 && x.reward >= 0 && x.max > 0 && float.IsFinite(x.progress), $"{x.GetMissionType()} {x.level} {x.reward} {x.max} {x.progress}"));
        Assert.False(profile.consumables.ContainsKey((Consumable.ConsumableType)99));
        Assert.Equal(0, profile.consumables[Consumable.ConsumableType.COIN_MAG]);
        Assert.Contains(MusicPlayer.instance.stems, s => s.source.isPlaying);

        m_Kit.StartRun();
        m_Kit.host.StepSeconds(1f);
        Assert.DoesNotContain(m_Kit.host.log.Lines, l => l.Level == LogLevel.Error);
    }
}
