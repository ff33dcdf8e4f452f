
namespace HordeRunner.Game.Tests.Run;

/// <summary>Each shipped theme brings its own sky and light, applied with its fog when a level loads.</summary>
public class ThemeLookTests
{
    static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    [Fact]
    public void DayAndNightHaveTheirOwnSkyLightAndFogThatStartsBeforeItEnds()
    {
        using var run = new RunHarness(ShippedContent.Root());
        run.Complete(ThemeDatabase.LoadDatabase());
        var day = ThemeDatabase.GetThemeData("Day");
        var night = ThemeDatabase.GetThemeData("Night");
        foreach (var theme in new[] { day, night })
        {
            Assert.NotNull(theme.look);
            Assert.InRange(theme.look.fogStartDistance, 1f, theme.fogDistance - 20f);
        }
        Assert.True(Luminance(night.look.skyColor) < 0.3f * Luminance(day.look.skyColor), "the night sky is dark");
        Assert.True(night.look.sunIntensity < day.look.sunIntensity);
        Assert.True(night.look.moonGlow > 0f && day.look.moonGlow == 0f, "the moon shows at night only");
        // Faces turned away from the sun still get some light from the ground.
        Assert.True(Luminance(day.look.ambientGroundColor) > 0.1f);

        run.LoadLevel();
        var settings = RenderSettings.For(run.world);
        Assert.Equal(day.look.skyColor, settings.skyColor);
        Assert.Equal(day.look.fogStartDistance, settings.fogStartDistance);
        Assert.Equal(day.fogDistance, settings.fogEndDistance);
        Assert.True(settings.fog);
    }
}
