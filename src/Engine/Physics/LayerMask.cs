namespace HordeRunner.Engine.Physics;

/// <summary>Collision layers and one-bit-per-layer masks. The layer names are fixed:
/// 0 "Default", 5 "UI", 8 "Coin", 9 "Obstacle", 10 "Powerup", 11 "Ground".</summary>
public struct LayerMask
{
    public const int Everything = ~0;
    public const int Nothing = 0;

    public const int Default = 0, UI = 5, Coin = 8, Obstacle = 9, Powerup = 10, Ground = 11;

    static readonly string[] s_Names = BuildNames();

    /// <summary>The mask value (content may author a mask as a plain int).</summary>
    public int value;

    public LayerMask(int value) => this.value = value;
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    static string[] BuildNames()
    {
        var n = new string[32];
        n[Default] = "Default"; n[UI] = "UI"; n[Coin] = "Coin"; n[Obstacle] = "Obstacle"; n[Powerup] = "Powerup"; n[Ground] = "Ground";
        return n;
    }

    /// <summary>The layer number of a name, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (name == null) return -1;
        for (int i = 0; i < 32; i++) if (s_Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_Names[layer] ?? "" : "";

    /// <summary>The mask with one bit for each named layer; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        if (names == null) return 0;
        foreach (var name in names)
        {
            int l = NameToLayer(name);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>True when the mask has the bit of <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
