namespace HordeRunner.Engine.Input;

/// <summary>Named actions bound to keys and gamepad buttons, which a player may rebind. A key or
/// button serves one action only; some keys can be kept out of the map altogether (the ones menus
/// and the window need). Reading an action does not allocate.</summary>
public sealed class InputMap
{
    public sealed class Action
    {
        public readonly string name;
        public readonly List<Key> keys = new(4);
        public readonly List<PadButton> buttons = new(4);
        internal Key[] defaultKeys;
        internal PadButton[] defaultButtons;
        internal Action(string name) => this.name = name;
    }

    readonly List<Action> m_Actions = new();
    readonly HashSet<Key> m_Reserved = new();

    public int count => m_Actions.Count;
    public Action this[int i] => m_Actions[i];

    /// <summary>Adds an action with its default bindings and returns its index.</summary>
    public int Define(string name, Key[] keys, PadButton[] buttons)
    {
        var a = new Action(name) { defaultKeys = keys, defaultButtons = buttons };
        a.keys.AddRange(keys);
        a.buttons.AddRange(buttons);
        m_Actions.Add(a);
        return m_Actions.Count - 1;
    }

    /// <summary>Keys no action may take, with the reason shown when a player tries.</summary>
    public void Reserve(params Key[] keys) { foreach (var k in keys) m_Reserved.Add(k); }

    public int IndexOf(string name)
    {
        for (int i = 0; i < m_Actions.Count; i++) if (m_Actions[i].name == name) return i;
        return -1;
    }

    public bool Pressed(InputState input, int action)
    {
        var a = m_Actions[action];
        for (int i = 0; i < a.keys.Count; i++) if (input.GetKeyDown(a.keys[i])) return true;
        for (int i = 0; i < a.buttons.Count; i++) if (input.pad.GetButtonDown(a.buttons[i])) return true;
        return false;
    }

    public bool Held(InputState input, int action)
    {
        var a = m_Actions[action];
        for (int i = 0; i < a.keys.Count; i++) if (input.GetKey(a.keys[i])) return true;
        for (int i = 0; i < a.buttons.Count; i++) if (input.pad.GetButton(a.buttons[i])) return true;
        return false;
    }

    /// <summary>The action that already uses the key, or null.</summary>
    public string OwnerOf(Key key)
    {
        foreach (var a in m_Actions) if (a.keys.Contains(key)) return a.name;
        return null;
    }

    public string OwnerOf(PadButton button)
    {
        foreach (var a in m_Actions) if (a.buttons.Contains(button)) return a.name;
        return null;
    }

    /// <summary>Puts <paramref name="key"/> in place of the action's key at <paramref name="slot"/> (or adds it
    /// when the slot is past the end). Returns null when done, or why it was refused.</summary>
    public string BindKey(int action, int slot, Key key)
    {
        var a = m_Actions[action];
        if (key == Key.None || m_Reserved.Contains(key)) return $"{key} is kept for the menus and cannot be bound.";
        var owner = OwnerOf(key);
        if (owner != null && owner != a.name) return $"{key} is already used for {owner}.";
        if (a.keys.Contains(key)) return null;
        if (slot < a.keys.Count) a.keys[slot] = key; else a.keys.Add(key);
        return null;
    }

    public string BindButton(int action, int slot, PadButton button)
    {
        var a = m_Actions[action];
        var owner = OwnerOf(button);
        if (owner != null && owner != a.name) return $"{button} is already used for {owner}.";
        if (a.buttons.Contains(button)) return null;
        if (slot < a.buttons.Count) a.buttons[slot] = button; else a.buttons.Add(button);
        return null;
    }

    /// <summary>Back to the bindings each action was defined with.</summary>
    public void ResetAll()
    {
        foreach (var a in m_Actions)
        {
            a.keys.Clear(); a.keys.AddRange(a.defaultKeys);
            a.buttons.Clear(); a.buttons.AddRange(a.defaultButtons);
        }
    }

    /// <summary>Every action's bindings as text ("Left", "Pad:DpadLeft"), for a settings file.</summary>
    public Dictionary<string, List<string>> Export()
    {
        var d = new Dictionary<string, List<string>>();
        foreach (var a in m_Actions)
        {
            var list = new List<string>();
            foreach (var k in a.keys) list.Add(k.ToString());
            foreach (var b in a.buttons) list.Add("Pad:" + b);
            d[a.name] = list;
        }
        return d;
    }

    /// <summary>Takes bindings written by <see cref="Export"/>. Unknown actions are skipped; an action whose
    /// list names something that is no key or button (a number, a typing slip) keeps its defaults, with one
    /// warning; an entry that would clash with another action's binding is dropped, so the map stays one-to-one.</summary>
    public void Import(Dictionary<string, List<string>> saved)
    {
        if (saved == null) return;
        var taken = new List<(int action, List<string> entries)>();
        foreach (var (name, list) in saved)
        {
            int i = IndexOf(name);
            if (i < 0 || list == null) continue;
            var bad = list.Where(e => !TryRead(e, out _, out _)).ToArray();
            if (bad.Length > 0)
            {
                Log.Warning($"Controls: {name} lists {string.Join(", ", bad.Select(b => b == null ? "null" : "\"" + b + "\""))}, which names no key or button; {name} keeps its default bindings.");
                continue;
            }
            m_Actions[i].keys.Clear();
            m_Actions[i].buttons.Clear();
            taken.Add((i, list));
        }
        foreach (var (i, list) in taken)
            foreach (var entry in list)
            {
                TryRead(entry, out var key, out var button);
                if (key != Key.None) BindKey(i, int.MaxValue, key);
                else BindButton(i, int.MaxValue, button);
            }
    }

    static readonly HashSet<string> s_KeyNames = Enum.GetNames<Key>().Where(n => n is not (nameof(Key.None) or nameof(Key.Count))).ToHashSet(StringComparer.Ordinal);
    static readonly HashSet<string> s_ButtonNames = Enum.GetNames<PadButton>().Where(n => n != nameof(PadButton.Count)).ToHashSet(StringComparer.Ordinal);

    // Only the names Export writes: Enum.TryParse also takes numbers, and "99999" names no key at all.
    static bool TryRead(string entry, out Key key, out PadButton button)
    {
        key = Key.None;
        button = default;
        if (entry == null) return false;
        if (entry.StartsWith("Pad:", StringComparison.Ordinal))
            return s_ButtonNames.Contains(entry[4..]) && Enum.TryParse(entry[4..], out button);
        return s_KeyNames.Contains(entry) && Enum.TryParse(entry, out key);
    }
}
