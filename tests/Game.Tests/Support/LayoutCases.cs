namespace HordeRunner.Game.Tests.Support;

/// <summary>The window sizes a desktop player uses, each in every shipped language: the layout walks run
/// over all of them, since long German words and Cyrillic widths are what break a layout.</summary>
public static class LayoutCases
{
    public static readonly (int width, int height)[] Sizes = { (800, 600), (1280, 720), (1920, 1080), (900, 1200) };

    public static TheoryData<int, int, string> All
    {
        get
        {
            var data = new TheoryData<int, int, string>();
            foreach (var code in new Localization().languages)
                foreach (var (w, h) in Sizes) data.Add(w, h, code);
            return data;
        }
    }
}
