
namespace HordeRunner.Game.UI;

/// <summary>Short captions in the lower right corner for sounds that carry meaning, shown for a couple
/// of seconds while the captions option is on. The caption line is made on first use and kept
/// across scenes.</summary>
public class Captions : Component
{
    public const float ShowSeconds = 2.5f;
    // String-table keys of the captions.
    public const string ZombieAhead = "captions.zombie_ahead";
    public const string PowerUpEnded = "captions.powerup_ending";

    Label m_Label;
    float m_HideAt;

    /// <summary>The caption on screen, or null.</summary>
    public static string current => FrontDoor.Get<Captions>() is { isAlive: true } c && c.sceneObject.activeSelf ? c.m_Label.text : null;

    public static void Show(World world, string key)
    {
        if (!Accessibility.options.captions || world == null) return;
        var c = world.services.Get<Captions>() is { isAlive: true } shown ? shown : Create(world);
        c.m_Label.SetKey(key);
        c.m_HideAt = world.time.unscaledTime + ShowSeconds;
        c.sceneObject.SetActive(true);
    }

    static Captions Create(World world)
    {
        var so = world.CreateObject("Captions");
        world.KeepAcrossScenes(so);
        so.AddComponent<UIRect>();
        so.AddComponent<Canvas>().sortingOrder = 40;
        var box = world.CreateObject("Box", so.transform).AddComponent<UIRect>();
        box.Place(new Vec2(1, 0), new Vec2(-20, 190), new Vec2(460, 46), new Vec2(1, 0));
        var bg = box.sceneObject.AddComponent<Image>();
        bg.color = new Color(0, 0, 0, 0.7f);
        bg.sprite = Sprite.Rounded;
        bg.raycastTarget = false;
        var label = UiBuild.Label(world, box.transform, "Text", Vec2.Zero, new Vec2(440, 40), "", 24);
        var c = so.AddComponent<Captions>();
        c.m_Label = label;
        world.services.Set(c);
        return c;
    }

    protected override void FrameTick()
    {
        if (world.time.unscaledTime >= m_HideAt) sceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        world.services.Clear(this);
    }
}
