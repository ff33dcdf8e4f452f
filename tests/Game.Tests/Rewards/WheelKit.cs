using System.Globalization;
using HordeRunner.Game.Tests.Screens;
using HordeRunner.Game.Tests.Services;
using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Rewards;

/// <summary>The shipped menu with the reward wheel, a device clock the test moves by hand and,
/// when asked, a time server on this machine.</summary>
public sealed class WheelKit : IDisposable
{
    public const string Format = "MM-dd-yyyy HH:mm:ss";
    public readonly MenuHost menu = new();
    public DateTime now = new(2026, 3, 14, 12, 0, 0);
    LoopbackServer m_Server;
    HttpWebClient m_Web;

    public WheelKit()
    {
        TimeUtils.localClock = () => now;
        menu.SkipTutorial();
    }

    public PlayerData profile => menu.profile;
    public RouletteController wheel => menu.Ui<RouletteController>("RoulettePopup");
    public SceneObject popup => menu.Ui("RoulettePopup");
    public Label spinText => menu.Ui<Label>("RoulettePopup/Card/SpinLabel");
    public Label spinAdText => menu.Ui<Label>("RoulettePopup/Card/SpinAdLabel");
    public Button spinButton => menu.Ui<Button>("RoulettePopup/Card/Spin");
    public Button spinAdButton => menu.Ui<Button>("RoulettePopup/Card/SpinAd");
    public SceneObject marker => menu.Ui("RouletteButton/Alarm");
    public RouletteWheel turning => menu.Ui<RouletteWheel>("RoulettePopup/Card/Wheel");

    public static string Stamp(DateTime t) => t.ToString(Format, CultureInfo.InvariantCulture);
    public static DateTime Parse(string s) => DateTime.ParseExact(s, Format, CultureInfo.InvariantCulture);

    /// <summary>A time server an hour ahead of the device; when <paramref name="works"/> is false it
    /// refuses connections, so the device clock is used.</summary>
    public void UseTimeServer(bool works, double aheadSeconds = 3600)
    {
        m_Web = new HttpWebClient(RealTime.WebTimeoutSeconds);
        PlatformServices.web = m_Web;
        if (works)
        {
            m_Server = new LoopbackServer();
            m_Server.answer = () => (200, Stamp(now.AddSeconds(aheadSeconds)));
            TimeUtils.SetServer(m_Server.baseAddress);
        }
        else TimeUtils.SetServer("http://127.0.0.1:" + LoopbackServer.FreePort() + "/");
    }

    public int serverRequests => m_Server?.requests ?? 0;

    /// <summary>Presses the menu's wheel button and waits (in real time, the fetch is a real request)
    /// until the popup has its buttons.</summary>
    public void Open()
    {
        menu.Click("RouletteButton");
        Assert.True(popup.activeSelf);
        RealTime.StepUntil(() => TimeUtils.isInitialized && (spinButton.interactable || spinText.text != "START" || spinAdText.text != "4/4"),
            () => menu.host.Step(), "the time fetch and the popup's buttons");
        menu.host.Step(2);
    }

    /// <summary>Moves the device clock and lets the popup's one-second refresh run.</summary>
    public void Pass(double seconds)
    {
        now = now.AddSeconds(seconds);
        menu.host.StepSeconds(1.1f);
    }

    public void WaitForRest() => menu.host.StepUntil(() => !wheel.isSpinning, 6, "the wheel to stop");

    /// <summary>What the player owns that a wheel slot can pay.</summary>
    public (int coins, int premium, int magnet, int life, int multiply, int invincible) Holdings()
    {
        int C(Consumable.ConsumableType t) => profile.consumables.TryGetValue(t, out var n) ? n : 0;
        return (profile.coins, profile.premium, C(Consumable.ConsumableType.COIN_MAG), C(Consumable.ConsumableType.EXTRALIFE),
            C(Consumable.ConsumableType.SCORE_MULTIPLAYER), C(Consumable.ConsumableType.INVINCIBILITY));
    }

    public static (int, int, int, int, int, int) Paid(RouletteController.Reward r) => r.type switch
    {
        RouletteController.Type.COINS => (r.value, 0, 0, 0, 0, 0),
        RouletteController.Type.PREMIUM => (0, r.value, 0, 0, 0, 0),
        RouletteController.Type.MAGNET => (0, 0, 1, 0, 0, 0),
        RouletteController.Type.LIFE => (0, 0, 0, 1, 0, 0),
        RouletteController.Type.MULTIPLY => (0, 0, 0, 0, 1, 0),
        _ => (0, 0, 0, 0, 0, 1),
    };

    public static (int, int, int, int, int, int) Minus((int a, int b, int c, int d, int e, int f) x, (int a, int b, int c, int d, int e, int f) y) =>
        (x.a - y.a, x.b - y.b, x.c - y.c, x.d - y.d, x.e - y.e, x.f - y.f);

    /// <summary>The slot drawn nearest the pointer on screen.</summary>
    public RuletteSlot SlotUnderPointer()
    {
        var pointer = menu.Ui<UIRect>("RoulettePopup/Card/Pointer").screenRect.center;
        var wheelObj = menu.Ui("RoulettePopup/Card/Wheel");
        RuletteSlot best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var s = wheelObj.transform.GetChild(i).sceneObject;
            float d = Vec2.Distance(s.GetComponent<UIRect>().screenRect.center, pointer);
            if (d < bestD) { bestD = d; best = s.GetComponent<RuletteSlot>(); }
        }
        return best;
    }

    public void Dispose()
    {
        menu.Dispose();
        m_Server?.Dispose();
        m_Web?.Dispose();
        PlatformServices.web = null;
    }
}
