using HordeRunner.Engine;
using HordeRunner.Game.Tests.Bot;
using HordeRunner.Runner;

namespace HordeRunner.Game.Tests.Music;

/// <summary>The shipped music player heard through a real run and its summary: the run's theme under
/// the speed layers while running, the game-over theme alone once the run is over.</summary>
public sealed class ShippedMusicTests
{
    static AudioClip Catalogued(World world, string key) => world.content.LoadAsset<AudioClip>(key);

    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    public void The_speed_layers_come_in_with_the_run_and_stay_silent_over_the_game_over_theme(int seed)
    {
        using var game = new BotHarness(seed);
        game.PlayUntil(() => game.track != null && game.track.isMoving, 60, "the run to start");
        var music = MusicPlayer.instance;
        Assert.NotNull(music);
        var world = game.host.world;
        Assert.Same(Catalogued(world, "music_run_base"), music.stems[0].source.clip);

        // Every layer the run's speed has reached is heard in full once its fade is over.
        var layer1 = music.stems[1];
        game.PlayUntil(() => game.track.speedRatio > layer1.startingSpeedRatio + 0.05f || game.bot.phase != AutoplayScreens.Run, 200,
            "the speed to pass the first layer's ratio");
        Assert.Equal(AutoplayScreens.Run, game.bot.phase);
        Assert.Equal(music.maxVolume, music.stems[0].source.volume);
        Assert.Equal(music.maxVolume, layer1.source.volume);
        Assert.True(layer1.source.isPlaying, "the first layer is not playing");
        Assert.Equal(0f, music.stems[2].source.volume);

        game.PlayUntil(() => game.bot.phase == AutoplayScreens.GameOver, 600, "the summary");
        Assert.Same(Catalogued(world, "music_gameover_base"), music.stems[0].source.clip);
        // Long enough for any layer to have faded back in twice over.
        for (int i = 0; i < 60 * 4 && game.bot.phase is AutoplayScreens.GameOver or AutoplayScreens.Shop; i++)
        {
            game.Frame();
            Assert.Equal(0f, layer1.source.volume);
            Assert.Equal(0f, music.stems[2].source.volume);
        }
        Assert.Equal(music.maxVolume, music.stems[0].source.volume);
    }
}
