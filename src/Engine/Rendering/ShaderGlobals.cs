namespace HordeRunner.Engine.Rendering;

/// <summary>Named float values every material can read ("_CurveStrength", "_BlinkingValue", …).
/// Values belong to the world whose frame runs, so parallel test worlds never see each other's.</summary>
public static class Shader
{
    static readonly Dictionary<string, int> s_Ids = new();
    static readonly List<string> s_Names = new();
    static readonly object s_Gate = new();

    /// <summary>A stable small number for a value name; resolve once, then set by id.</summary>
    public static int PropertyToID(string name)
    {
        lock (s_Gate)
        {
            if (s_Ids.TryGetValue(name, out int id)) return id;
            id = s_Names.Count;
            s_Names.Add(name);
            s_Ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id) { lock (s_Gate) return id >= 0 && id < s_Names.Count ? s_Names[id] : null; }

    public static void SetGlobalFloat(int id, float value) => RenderScene.current.globals.Set(id, value);
    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);
    public static float GetGlobalFloat(int id) => RenderScene.current.globals.Get(id);
    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToID(name));
}

/// <summary>The global values of one world, indexed by <see cref="Shader.PropertyToID"/>.</summary>
public sealed class ShaderGlobals
{
    float[] m_Values = new float[16];

    public float Get(int id) => id >= 0 && id < m_Values.Length ? m_Values[id] : 0f;

    public void Set(int id, float value)
    {
        if (id < 0) return;
        if (id >= m_Values.Length) Array.Resize(ref m_Values, Math.Max(id + 1, m_Values.Length * 2));
        m_Values[id] = value;
    }

    public float Get(string name) => Get(Shader.PropertyToID(name));
    public void Set(string name, float value) => Set(Shader.PropertyToID(name), value);
}
