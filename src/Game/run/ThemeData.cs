
namespace HordeRunner.Game.Run;

/// <summary>One stretch of a theme: its segment and obstacle templates and how long it lasts.</summary>
[Serializable]
public struct ThemeZone
{
    public int length;
    public bool inOrder;
    public AssetReference[] segmentList;
    public AssetReference[] obstaclesList;
}

/// <summary>A track theme: zones, pickups, clouds and fog.</summary>
public sealed class ThemeData : Asset
{
    public string themeName;
    /// <summary>String-table key of the name a player reads.</summary>
    public string nameKey;
    public int cost;
    public int premiumCost;
    public Sprite themeIcon;
    public ThemeZone[] zones = Array.Empty<ThemeZone>();
    public SceneObject flagTemplate;
    public SceneObject collectibleTemplate;
    public SceneObject premiumCollectible;
    public SceneObject[] cloudTemplates = Array.Empty<SceneObject>();
    public Vec3 cloudMinimumDistance = new(0, 20, 15);
    public Vec3 cloudSpread = new(5, 0, 1);
    public int cloudNumber = 10;
    public Mesh skyMesh;
    public Mesh UIGroundMesh;
    public Color fogColor = new(1, 1, 1, 1);
    public int fogDistance;
    /// <summary>Sky, ambient light and sun of the theme (none keeps the scene's own).</summary>
    public ThemeLook look;
}
