using HordeRunner.Engine;

namespace HordeRunner.Game.Tests.Store;

/// <summary>The shipped shop's accessory and theme tiles show pictures drawn from the thing itself,
/// not a placeholder shape; and a new player's runner panel on the menu is as tall as what it shows.</summary>
public sealed class ShopPictureTests : IDisposable
{
    readonly ShopKit m_Kit = new();
    public void Dispose() => m_Kit.Dispose();

    static List<Image> Picture(ShopItemListItem row) =>
        row.icon.sceneObject.GetComponentsInChildren<Image>().Where(i => i != row.icon && i.sceneObject.activeInHierarchy && i.enabled).ToList();

    /// <summary>Whether <paramref name="shown"/> is <paramref name="own"/> in light or shade.</summary>
    static bool Shaded(Color shown, Color own)
    {
        float k = own.g > 0.05f ? shown.g / own.g : own.r > 0.05f ? shown.r / own.r : shown.b / MathF.Max(own.b, 0.05f);
        return k is > 0.55f and < 1.05f && MathF.Abs(shown.r - own.r * k) < 0.03f && MathF.Abs(shown.g - own.g * k) < 0.03f && MathF.Abs(shown.b - own.b * k) < 0.03f;
    }

    [Fact]
    public void Every_accessory_tile_shows_the_accessory_drawn_from_its_own_model_in_its_own_colours()
    {
        m_Kit.Profile(0, 0);
        m_Kit.Open();
        m_Kit.Shop.OpenAccessoriesList();
        m_Kit.host.StepUntil(() => m_Kit.Rows<ShopItemListItem>().Count(r => r.buyButton != null) == 7, 5, "every accessory row");
        foreach (var accessory in CharacterDatabase.dictionary.Values.SelectMany(c => c.accessories))
        {
            var row = m_Kit.Row(accessory.accessoryName);
            Assert.False(row.icon.enabled, $"{accessory.accessoryName}: the placeholder shape is still drawn");
            var picture = Picture(row);
            Assert.True(picture.Count >= 2, $"{accessory.accessoryName}: {picture.Count} parts in its picture");
            var own = accessory.sceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
                .SelectMany(r => Enumerable.Range(0, Math.Max(1, r.mesh.subMeshes.Length)).Select(r.GetMaterial)).Where(m => m != null).Select(m => m.color).ToList();
            Assert.Contains(picture, p => own.Any(c => Shaded(p.color, c)));
            Assert.All(picture, p => Assert.Contains(own, c => Shaded(p.color, c)));
        }
    }

    [Fact]
    public void Every_theme_tile_shows_its_sky_and_day_has_a_sun_where_night_has_a_moon()
    {
        m_Kit.Profile(0, 0);
        m_Kit.Open();
        m_Kit.Shop.OpenThemeList();
        m_Kit.host.Step(5);
        foreach (var theme in ThemeDatabase.dictionary.Values.Where(t => t.cost > 0 || t.themeName == "Day"))
        {
            var row = m_Kit.Row(theme.themeName);
            Assert.False(row.icon.enabled, $"{theme.themeName}: the placeholder shape is still drawn");
            var picture = Picture(row);
            Assert.Contains(picture, p => p.color == theme.look.skyColor);
            Assert.Contains(picture, p => p.color == theme.fogColor);
            bool night = theme.look.moonGlow > 0;
            Assert.Equal(night, picture.Any(p => p.sprite.shape.name.EndsWith(":moon")));
            Assert.Equal(!night, picture.Any(p => p.sprite.shape.name.EndsWith(":sun")));
        }
    }
}
