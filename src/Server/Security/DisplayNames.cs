using System.Globalization;

namespace HordeRunner.Server.Security;

/// <summary>What a display name may be: 2 to 20 characters once trimmed, letters, digits, punctuation,
/// symbols and single spaces, nothing invisible or that turns text around. Anything else is shown as
/// text (escaped) wherever a name appears, so markup in a name is just characters.</summary>
public static class DisplayNames
{
    public const int MinLength = 2;
    public const int MaxLength = 20;

    /// <summary>The name as stored, or null with the reason it was refused.</summary>
    public static string Check(string name, out string problem)
    {
        problem = null;
        if (name == null) { problem = "a name is required"; return null; }
        name = name.Trim();
        var info = new StringInfo(name);
        if (info.LengthInTextElements < MinLength || info.LengthInTextElements > MaxLength || name.Length > MaxLength * 4)
        {
            problem = $"a name has {MinLength} to {MaxLength} characters";
            return null;
        }
        bool lastSpace = false;
        for (int i = 0; i < name.Length; i++)
        {
            char ch = name[i];
            if (char.IsHighSurrogate(ch) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                var cat = CharUnicodeInfo.GetUnicodeCategory(name, i);
                if (!Allowed(cat)) { problem = "a name cannot hold that character"; return null; }
                i++;
                lastSpace = false;
                continue;
            }
            if (ch == ' ')
            {
                if (lastSpace) { problem = "a name cannot hold two spaces in a row"; return null; }
                lastSpace = true;
                continue;
            }
            lastSpace = false;
            if (!Allowed(CharUnicodeInfo.GetUnicodeCategory(ch))) { problem = "a name cannot hold that character"; return null; }
        }
        return name;
    }

    static bool Allowed(UnicodeCategory c) => c switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
            or UnicodeCategory.SpaceSeparator => false,
        _ => true,
    };

    public static string Default(long playerId) => "Runner " + playerId.ToString(CultureInfo.InvariantCulture);
}
