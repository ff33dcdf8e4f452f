using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

public class WindowTests
{
    [WindowFact]
    public void The_window_boots_to_the_title_screen()
    {
        using var game = new GameProcess();
        var shot = Path.Combine(game.dataDir, "title.png");
        var (code, stdout, stderr) = game.Run(Display.Name, TimeSpan.FromMinutes(2), "--frames", "150", "--screenshot", "140:" + shot);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

        using var image = new Screenshot(shot);
        Assert.Equal(1280, image.width);
        Assert.Equal(720, image.height);
        Assert.True(image.DistinctColours() > 40, "the frame is not blank");
        // A first start asks for the usage terms: its amber heading on an opaque panel, over the title
        // screen dimmed to 30%: the amber title across the top, the green start button low in the middle.
        Assert.True(image.Share(0.35, 0.3, 0.65, 0.38, "#f2b631") > 0.1, "the usage terms' heading");
        Assert.True(image.Share(0.2, 0.1, 0.8, 0.25, "#48360f", 20) > 0.15, "dimmed title text at the top");
        Assert.True(image.Share(0.38, 0.74, 0.62, 0.84, "#173a1b", 20) > 0.4, "dimmed start button near the bottom");
        Assert.True(image.Share(0.0, 0.0, 1.0, 0.08, "#1b2f43", 25) > 0.3, "dimmed sky above the street");
        // The picture is of the step asked for (the 141st, counted from 0), however many steps a loaded
        // machine ran in that frame before drawing.
        Assert.Equal(141, DrawnFrame.Of(shot).frame);
    }
}
