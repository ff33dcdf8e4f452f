using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = HordeRunner.Engine.Numerics.Color;
using Image = HordeRunner.Engine.UI.Image;
using Transform = HordeRunner.Engine.Core.Transform;

namespace HordeRunner.Runner.Raylib;

/// <summary>A sample menu screen (title, buttons, a radial timer, a slider, a fading panel, icons)
/// drawn over an empty scene, to look at the widgets in a real window.
/// Options: --out FILE (screenshot, default ui-demo.png), --frames N (default 90), --size WxH,
/// --with-renderer (draw through the game's renderer instead of a bare window).</summary>
public static class UiDemo
{
    /// <summary>
    /// The last two digits are alpha: e6 is 230 of 255, about 90% opaque.
    /// </summary>
    static readonly EColor Panel = EColor.FromHex("#1b2433e6");
    static readonly EColor Accent = EColor.FromHex("#f2b631");
    static readonly EColor Green = EColor.FromHex("#4cbf5a");
    static readonly EColor Text = EColor.FromHex("#f4f1e8");

    /// <summary>
    /// Returns 0 after a run and 1 when there is no display or, with --with-renderer, no window.
    /// </summary>
    public static int Run(string[] args)
    {
        string output = "ui-demo.png";
        int frames = 90, width = 1280, height = 720;
        // The loop stops one short of the end so that args[i + 1] exists; an option in last place
        // without its value is ignored. --with-renderer takes no value and may come last, so it is
        // looked up separately below.
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--size")
            {
                // Expects a lower-case x between two whole numbers, as in 800x600; other text
                // makes the parsing throw.
                var wh = args[i + 1].Split('x');
                width = int.Parse(wh[0]); height = int.Parse(wh[1]);
            }
            if (args[i] == "--out") output = args[i + 1];
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The UI demo needs a display (set DISPLAY, for example under Xvfb).");
            return 1;
        }

        if (Array.IndexOf(args, "--with-renderer") >= 0) return RunInRenderer(output, frames, width, height);
        // The log level and the antialiasing hint are set before InitWindow because raylib applies
        // them while it creates the window.
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        RL.InitWindow(width, height, "Horde Runner");
        var input = new ScriptedInput();
        // The size is read back from the open window, and the drawing calls below use it, so they
        // follow what was really opened and not what was asked for.
        var renderer = new NullRenderer { width = RL.GetScreenWidth(), height = RL.GetScreenHeight() };
        var world = new World(new Backends { renderer = renderer, input = input });
        var screen = Build(world);
        input.PointerMove(screen.hoverAt);
        var overlay = new RaylibUiOverlay();
        long allocStart = 0;
        // Allocation is measured over the second half of the run, once start-up work is done. With
        // 90 frames it starts at frame 45 and covers 46 frames, hence the + 1 in the report.
        int measureFrom = frames / 2;
        // Closing the window early leaves the loop before the last frame, so neither the report
        // nor the screenshot is made.
        for (int f = 1; f <= frames && !RL.WindowShouldClose(); f++)
        {
            if (f == measureFrom) allocStart = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60f);
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(24, 30, 40, 255));
            RL.DrawRectangleGradientV(0, 0, renderer.width, renderer.height, new Raylib_cs.Color(46, 70, 64, 255), new Raylib_cs.Color(18, 22, 30, 255));
            overlay.Draw(world, renderer.width, renderer.height);
            RL.EndDrawing();
            if (f == frames)
            {
                // Read before the report and the image are made, so their own allocations do not
                // count.
                long bytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
                Console.WriteLine($"UI demo: {bytes} bytes allocated over the last {frames - measureFrom + 1} frames");
                var img = RL.LoadImageFromScreen();
                RL.ExportImage(img, output);
                // The image's pixels are in native memory that the garbage collector does not
                // free.
                RL.UnloadImage(img);
                Console.WriteLine($"UI demo screenshot: {Path.GetFullPath(output)}");
            }
        }
        // The overlay is disposed while the window's OpenGL context still exists.
        overlay.Dispose();
        RL.CloseWindow();
        return 0;
    }

    /// <summary>The same screen drawn as an overlay of the game's own renderer, over its empty scene.</summary>
    static int RunInRenderer(string output, int frames, int width, int height)
    {
        if (!RaylibWindow.Open(width, height, out var why)) { Console.Error.WriteLine(why); return 1; }
        var renderer = new RaylibRenderer();
        var overlay = new RaylibUiOverlay();
        // From here on the renderer draws the overlay as part of its frame, so the loop has no
        // drawing calls.
        renderer.overlays.Add(overlay);
        var input = new ScriptedInput();
        var world = new World(new Backends { renderer = renderer, input = input });
        input.PointerMove(Build(world).hoverAt);
        for (int f = 1; f <= frames; f++)
        {
            // The request goes in before the last Step because the frame is drawn inside that
            // call.
            if (f == frames) renderer.RequestScreenshot(output);
            world.Step(1f / 60f);
        }
        Console.WriteLine($"UI demo screenshot: {Path.GetFullPath(output)} ({renderer.lastFrameMs:0.0} ms last frame)");
        overlay.Dispose();
        renderer.Dispose();
        RaylibWindow.Close();
        return 0;
    }

    sealed record Screen(Vec2 hoverAt);

    static Screen Build(World world)
    {
        var root = world.CreateObject("Menu");
        root.AddComponent<Canvas>();
        root.AddComponent<UIRect>();
        var t = root.transform;

        // Top bar: coins and premium on the left, settings on the right.
        var bar = Img(t, "TopBar", new Vec2(0.5f, 1), new Vec2(0, 0), new Vec2(1280, 76), Panel, Sprite.Rect);
        bar.rectTransform.anchorMin = new Vec2(0, 1); bar.rectTransform.anchorMax = new Vec2(1, 1); bar.rectTransform.sizeDelta = new Vec2(0, 76);
        Counter(bar.transform, "Coins", new Vec2(24, 0), GameIcons.Coin, Accent, "12,450");
        Counter(bar.transform, "Premium", new Vec2(264, 0), SpriteShape.Star, EColor.FromHex("#7fd3ff"), "35");
        var gear = MakeButton(bar.transform, "Settings", new Vec2(1, 0.5f), new Vec2(-24, 0), new Vec2(150, 52), EColor.FromHex("#3a4a63"), "SETTINGS", 22);
        gear.GetComponent<UIRect>().pivot = new Vec2(1, 0.5f);

        var title = Lbl(t, "Title", new Vec2(0.5f, 1), new Vec2(0, -150), new Vec2(900, 110), "HORDE RUNNER", 84, Accent, bold: true);
        title.outline = true; title.outlineWidth = 3; title.shadow = true;
        Lbl(t, "Subtitle", new Vec2(0.5f, 1), new Vec2(0, -222), new Vec2(900, 40), "Run. Dodge. Survive the horde.", 28, Text);

        // Main buttons.
        var play = MakeButton(t, "Play", new Vec2(0.5f, 0.5f), new Vec2(0, 10), new Vec2(320, 86), Green, "PLAY", 44);
        MakeButton(t, "Shop", new Vec2(0.5f, 0.5f), new Vec2(-85, -96), new Vec2(150, 64), EColor.FromHex("#3c7fd9"), "SHOP", 28);
        var missions = MakeButton(t, "Missions", new Vec2(0.5f, 0.5f), new Vec2(85, -96), new Vec2(150, 64), EColor.FromHex("#3c7fd9"), "MISSIONS", 24);
        missions.interactable = false;

        // Power-up timer: an icon inside a ring that empties.
        var timerBg = Img(t, "TimerBack", new Vec2(0, 0), new Vec2(110, 120), new Vec2(132, 132), new EColor(0, 0, 0, 0.45f), Sprite.Circle);
        var ring = Img(timerBg.transform, "Ring", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(124, 124), Accent, new Sprite(SpriteShape.Ring) { thickness = 0.16f });
        ring.fillMethod = FillMethod.Radial360; ring.fillAmount = 0.68f;
        Img(timerBg.transform, "Magnet", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(62, 62), EColor.FromHex("#e24b4b"), Sprite.Icon(GameIcons.Magnet));
        Lbl(t, "TimerText", new Vec2(0, 0), new Vec2(176, 92), new Vec2(200, 30), "MAGNET 6.8s", 22, Text, bold: true);

        // Volume slider.
        var sliderBack = Img(t, "Volume", new Vec2(1, 0), new Vec2(-60, 64), new Vec2(300, 24), new EColor(0, 0, 0, 0.45f), Sprite.Rounded);
        sliderBack.sprite = new Sprite(SpriteShape.RoundedRectangle, 12);
        var fill = Img(sliderBack.transform, "Fill", new Vec2(0, 0.5f), Vec2.Zero, Vec2.Zero, Accent, new Sprite(SpriteShape.RoundedRectangle, 12));
        var handle = Img(sliderBack.transform, "Handle", new Vec2(0, 0.5f), Vec2.Zero, new Vec2(38, 38), Text, Sprite.Circle);
        var slider = sliderBack.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform; slider.handleRect = handle.rectTransform;
        handle.rectTransform.sizeDelta = new Vec2(38, 14);
        slider.value = 0.7f;
        var volume = Lbl(t, "VolumeLabel", new Vec2(1, 0), new Vec2(-210, 116), new Vec2(300, 30), "MUSIC 70%", 22, Text, bold: true);
        volume.alignment = TextAlign.Left;

        // A banner that fades in and out, with a row of icons.
        var bannerObj = Img(t, "Banner", new Vec2(0.5f, 0), new Vec2(0, 60), new Vec2(470, 92), Panel, new Sprite(SpriteShape.RoundedRectangle, 18));
        var fade = bannerObj.sceneObject.AddComponent<FadeGroup>();
        fade.alpha = 0;
        var icons = new[] { SpriteShape.Star, SpriteShape.Heart, GameIcons.Lightning, GameIcons.Shield, GameIcons.Skull, GameIcons.Coin };
        var colors = new[] { "#ffd34d", "#ff5a6e", "#7fd3ff", "#6fd36f", "#e8e2d0", "#f2b631" };
        for (int i = 0; i < icons.Length; i++)
            Img(bannerObj.transform, icons[i].ToString(), new Vec2(0, 0.5f), new Vec2(50 + i * 64, 10), new Vec2(50, 50), EColor.FromHex(colors[i]), Sprite.Icon(icons[i]));
        Lbl(bannerObj.transform, "BannerText", new Vec2(0.5f, 0), new Vec2(0, 16), new Vec2(450, 26), "Power-ups, coins and the horde", 20, Text);
        world.tweens.Sequence()
            .Append(fade.TweenAlpha(1, 0.6f))
            .AppendInterval(2f)
            .Append(fade.TweenAlpha(0.4f, 0.6f))
            .SetLoops(-1);
        // A tilted badge on the play button's corner.
        var badge = Img(play.transform, "Badge", new Vec2(1, 1), new Vec2(-6, -4), new Vec2(84, 34), EColor.FromHex("#e24b4b"), new Sprite(SpriteShape.RoundedRectangle, 17));
        badge.rectTransform.pivot = new Vec2(0.5f, 0.5f);
        badge.transform.localRotation = MathX.Euler(0, 0, -14);
        badge.raycastTarget = false;
        Lbl(badge.transform, "BadgeText", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(84, 34), "NEW!", 20, Text, bold: true).raycastTarget = false;
        play.transform.localScale = new Vec3(0.9f);
        play.transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);

        return new Screen(new Vec2(640, 350));
    }

    /// <summary>
    /// Creates the object in the parent's own world. No pivot is passed to Place, so callers that
    /// need a certain one set it on the result.
    /// </summary>
    static Image Img(Transform parent, string name, Vec2 anchor, Vec2 pos, Vec2 size, EColor color, Sprite sprite)
    {
        var so = parent.sceneObject.world.CreateObject(name, parent);
        so.AddComponent<UIRect>().Place(anchor, pos, size);
        var img = so.AddComponent<Image>();
        img.color = color; img.sprite = sprite;
        return img;
    }

    /// <summary>
    /// Unlike Img, passes a centred pivot, so pos is the middle of the text box.
    /// </summary>
    static Label Lbl(Transform parent, string name, Vec2 anchor, Vec2 pos, Vec2 size, string text, float fontSize, EColor color, bool bold = false)
    {
        var so = parent.sceneObject.world.CreateObject(name, parent);
        so.AddComponent<UIRect>().Place(anchor, pos, size, new Vec2(0.5f, 0.5f));
        var l = so.AddComponent<Label>();
        l.text = text; l.fontSize = fontSize; l.color = color; l.bold = bold;
        return l;
    }

    /// <summary>
    /// The label fills the whole button but ignores the pointer, so hover and press reach the image
    /// that carries the Button.
    /// </summary>
    static Button MakeButton(Transform parent, string name, Vec2 anchor, Vec2 pos, Vec2 size, EColor color, string text, float fontSize)
    {
        var img = Img(parent, name, anchor, pos, size, color, new Sprite(SpriteShape.RoundedRectangle, 18));
        img.rectTransform.pivot = new Vec2(0.5f, 0.5f);
        var b = img.sceneObject.AddComponent<Button>();
        var label = Lbl(img.transform, "Label", new Vec2(0.5f, 0.5f), Vec2.Zero, size, text, fontSize, Text, bold: true);
        label.shadow = true;
        label.raycastTarget = false;
        return b;
    }

    /// <summary>
    /// The corner radius of 25 is half the height, which rounds the ends fully. The icon takes x
    /// from 6 to 46 and the value from 50 to 190, right-aligned, so longer numbers grow towards the
    /// icon.
    /// </summary>
    static void Counter(Transform parent, string name, Vec2 pos, SpriteShape icon, EColor color, string value)
    {
        var back = Img(parent, name, new Vec2(0, 0.5f), pos, new Vec2(210, 50), new EColor(0, 0, 0, 0.35f), new Sprite(SpriteShape.RoundedRectangle, 25));
        Img(back.transform, "Icon", new Vec2(0, 0.5f), new Vec2(6, 0), new Vec2(40, 40), color, Sprite.Icon(icon)).rectTransform.pivot = new Vec2(0, 0.5f);
        var l = Lbl(back.transform, "Value", new Vec2(0, 0.5f), new Vec2(120, 0), new Vec2(140, 40), value, 28, Text, bold: true);
        l.alignment = TextAlign.Right;
        l.rectTransform.pivot = new Vec2(0.5f, 0.5f);
    }
}
