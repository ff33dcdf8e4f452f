namespace HordeRunner.Engine.Physics;

/// <summary>Collision layers and one-bit-per-layer masks. The engine names 0 "Default" and 5 "UI"; a game
/// names its own layers once, at start-up, with <see cref="Name"/>.</summary>
public struct LayerMask
{
    public const int Everything = ~0;
    public const int Nothing = 0;

    public const int Default = 0, UI = 5;

    static readonly string[] s_Names = BuildNames();
    static readonly object s_Gate = new();

    /// <summary>The mask value (content may author a mask as a plain int).</summary>
    public int value;

    public LayerMask(int value) => this.value = value;
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    static string[] BuildNames()
    {
        var n = new string[32];
        n[Default] = "Default"; n[UI] = "UI";
        return n;
    }

    /// <summary>Gives <paramref name="layer"/> its fixed name. Naming it again the same way does nothing
    /// (every world of a process starts the same game); another name, or a name taken by another
    /// layer, is a programming error.</summary>
    public static void Name(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a layer name cannot be empty", nameof(name));
        lock (s_Gate)
        {
            if (s_Names[layer] == name) return;
            if (s_Names[layer] != null) throw new InvalidOperationException($"layer {layer} is already named '{s_Names[layer]}', not '{name}'");
            int other = NameToLayer(name);
            if (other >= 0) throw new InvalidOperationException($"layer name '{name}' is already layer {other}");
            s_Names[layer] = name;
        }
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
