
namespace HordeRunner.Game.UI;

/// <summary>Small builders for interface rows made by code (lists whose length follows data).</summary>
public static class UiBuild
{
    static readonly Vec2 Centre = new(0.5f, 0.5f);
    public static readonly Color Text = Color.FromHex("#f4f1e8");

    public static UIRect Rect(World world, Transform parent, string name, Vec2 position, Vec2 size)
    {
        var so = world.CreateObject(name, parent);
        return so.AddComponent<UIRect>().Place(Centre, position, size);
    }

    public static Image Panel(World world, Transform parent, string name, Vec2 position, Vec2 size, Color color)
    {
        var img = Rect(world, parent, name, position, size).sceneObject.AddComponent<Image>();
        img.color = color;
        img.sprite = Sprite.Rounded;
        return img;
    }

    public static Label Label(World world, Transform parent, string name, Vec2 position, Vec2 size, string text, float fontSize, TextAlign align = TextAlign.Center)
    {
        var l = Rect(world, parent, name, position, size).sceneObject.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.color = Text;
        l.alignment = align;
        // Lets a press pass through the text to whatever lies behind it, such as the panel that
        // carries the button.
        l.raycastTarget = false;
        l.bold = true;
        return l;
    }

    /// <summary>A rounded button with a centred label; returns the label so the caller can change its text.</summary>
    public static Label Button(World world, Transform parent, string name, Vec2 position, Vec2 size, Color color, string text, Action onClick, float fontSize = 22)
    {
        var img = Panel(world, parent, name, position, size, color);
        var b = img.sceneObject.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        // Parented to the panel with no offset and the same size, so the text stays centred and
        // moves with the button.
        var l = Label(world, img.transform, "Label", Vec2.Zero, size, text, fontSize);
        l.outline = true;
        return l;
    }
}
