
namespace HordeRunner.Engine.Tests.UI;

public class AuthoredUiTests : IDisposable
{
    public sealed class MenuScreen : Component
    {
        public readonly List<string> calls = new();
        public void Play() => calls.Add("play");
        public void Volume(float v) => calls.Add("volume " + v);
    }

    readonly string m_Root = Directory.CreateTempSubdirectory("horde-ui-").FullName;
    /// <summary>
    /// Runs before the template is loaded, because the JSON refers to MenuScreen by its bare type
    /// name and that type lives in this assembly.
    /// </summary>
    public AuthoredUiTests() => ContentTypes.Register(typeof(AuthoredUiTests).Assembly);
    public void Dispose() => Directory.Delete(m_Root, true);

    [Fact]
    public void A_screen_written_as_content_lays_out_draws_and_calls_its_game_methods()
    {
        File.WriteAllText(Path.Combine(m_Root, "catalogue.json"), """{ "assets": { "menu": "menu.json" } }""");
        File.WriteAllText(Path.Combine(m_Root, "menu.json"), """
        {
          "name": "Menu",
          "components": [ { "type": "Canvas", "sortingOrder": 2 }, { "type": "UIRect" }, { "type": "MenuScreen" } ],
          "children": [
            { "name": "Play", "components": [
                { "type": "UIRect", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 40], "sizeDelta": [300, 80] },
                { "type": "Image", "color": "#4cbf5a", "sprite": { "shape": "RoundedRectangle", "radius": 16 } },
                { "type": "Button", "onClick": { "calls": [ { "target": "#", "component": "MenuScreen", "method": "Play" } ] } } ],
              "children": [ { "name": "Label", "components": [
                { "type": "UIRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                { "type": "Label", "m_Text": "PLAY", "fontSize": 40, "bold": true, "raycastTarget": false } ] } ] },
            { "name": "Volume", "components": [
                { "type": "UIRect", "sizeDelta": [400, 20] },
                { "type": "Image" },
                { "type": "Slider", "m_Value": 0.25, "fillRect": "#Volume/Fill",
                  "onValueChanged": { "calls": [ { "target": "#", "component": "MenuScreen", "method": "Volume", "argument": "Event" } ] } } ],
              "children": [ { "name": "Fill", "components": [ { "type": "UIRect" }, { "type": "Image", "fillMethod": "Horizontal" } ] } ] }
          ]
        }
        """);
        var content = new ContentFolder(m_Root);
        var template = content.LoadTemplate("menu");
        Assert.Empty(content.problems);

        var ui = new UiTestScene(1920, 1080);
        var menu = ui.world.Instantiate(template);
        var screen = menu.GetComponent<MenuScreen>();
        var label = menu.Find("Play/Label").GetComponent<Label>();
        var slider = menu.Find("Volume").GetComponent<Slider>();
        Assert.Equal("PLAY", label.text);
        Assert.Equal(0.25f, slider.value);
        Assert.Equal(0.25f, menu.Find("Volume/Fill").GetComponent<UIRect>().anchorMax.X);

        var play = menu.Find("Play").GetComponent<UIRect>().screenRect;
        Assert.Equal(new RectF(960 - 225, 1080 - 60 - 120, 450, 120), play);
        var list = new List<UiDrawCommand>();
        UiRenderer.Collect(ui.world, list);
        var text = list.Find(c => c.kind == UiDrawKind.Text);
        Assert.Equal("PLAY"u8.ToArray(), text.label.utf8.ToArray());
        Assert.Equal(60f, text.fontSize, 3);

        ui.Tap(play.center);
        ui.Tap(new Vec2(960 + 150, 540));          // three quarters along the 600-pixel slider
        Assert.Equal(new[] { "play", "volume 0.75" }, screen.calls);
        Assert.Empty(template.GetComponent<MenuScreen>().calls);
    }
}
