using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Language;

/// <summary>The wheel names its prize in one line of the card, whichever of its rewards comes up: the
/// walk sees one random prize, this checks every authored reward in every language against the shipped label.</summary>
public sealed class WheelPrizeFitTests : IDisposable
{
    readonly GameTestHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void Every_reward_of_the_shipped_wheel_fits_its_prize_line_in_every_language()
    {
        var world = m_Host.world;
        var popup = world.Instantiate(world.content.LoadTemplate("roulettePopup"), Vec3.Zero, Quat.Identity);
        var wheel = popup.GetComponentInChildren<RouletteController>(true);
        var prize = wheel.prizeText;
        var size = prize.GetComponent<UIRect>().sizeDelta;
        var metrics = prize.bold ? FontMetrics.Bold.Value : FontMetrics.Regular.Value;
        var loc = new Localization();
        var faults = new List<string>();
        Assert.NotEmpty(wheel.rewards);
        foreach (var code in loc.languages)
        {
            loc.Use(code);
            foreach (var r in wheel.rewards)
            {
                var text = loc.Format("wheel.you_won", RouletteController.PrizeArg(r), r.value);
                var lines = text.Split('\n');
                foreach (var line in lines)
                    if (metrics.Width(line, prize.fontSize) > size.X) faults.Add($"{code}: \"{line}\" is {metrics.Width(line, prize.fontSize):0} wide, the line {size.X:0}");
                if (lines.Length * prize.fontSize > size.Y + 1) faults.Add($"{code}: \"{text}\" takes {lines.Length} lines in {size.Y:0}");
                Assert.DoesNotContain("{", text);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
