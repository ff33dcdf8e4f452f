using System.Text;
using System.Text.Json;

namespace HordeRunner.Runner.Tools;

/// <summary>The profile as one JSON object, every field under its own name.</summary>
public static class ProfileJson
{
    public static string Write(PlayerData d, int version)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because it holds output back until it is flushed: disposing
        // it here pushes the last bytes into the buffer before ToArray reads them. Disposed any
        // later, it would leave the returned text cut short.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", version);
            w.WriteString("saveFile", d.saveFile);
            w.WriteNumber("playedRewardedAd", d.playedRewardedAd);
            w.WriteNumber("killedZombie", d.killedZombie);
            w.WriteNumber("coins", d.coins);
            w.WriteNumber("premium", d.premium);
            WriteMap(w, "consumables", d.consumables);
            WriteMap(w, "consumableUpgrades", d.consumableUpgrades);
            WriteList(w, "characters", d.characters);
            w.WriteNumber("usedCharacter", d.usedCharacter);
            w.WriteNumber("usedAccessory", d.usedAccessory);
            WriteList(w, "characterAccessories", d.characterAccessories);
            WriteList(w, "themes", d.themes);
            w.WriteNumber("usedTheme", d.usedTheme);
            w.WriteBoolean("noAds", d.noAds);
            WriteList(w, "creditedPurchases", d.creditedPurchases);

            w.WriteStartArray("highscores");
            // Entries keep the order they have in the list; nothing is sorted here.
            foreach (var e in d.highscores)
            {
                w.WriteStartObject();
                w.WriteString("name", e.name);
                w.WriteNumber("score", e.score);
                w.WriteNumber("distance", e.distance);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("missions");
            foreach (var m in d.missions)
            {
                w.WriteStartObject();
                w.WriteString("type", m.GetMissionType().ToString());
                WriteFloat(w, "progress", m.progress);
                WriteFloat(w, "max", m.max);
                w.WriteNumber("reward", m.reward);
                w.WriteNumber("level", m.level);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteString("previousName", d.previousName);
            w.WriteBoolean("licenceAccepted", d.licenceAccepted);
            w.WriteBoolean("tutorialDone", d.tutorialDone);
            WriteFloat(w, "masterVolume", d.masterVolume);
            WriteFloat(w, "musicVolume", d.musicVolume);
            WriteFloat(w, "masterSFXVolume", d.masterSFXVolume);
            w.WriteNumber("openedGame", d.openedGame);
            w.WriteNumber("ftueLevel", d.ftueLevel);
            w.WriteNumber("rank", d.rank);
            w.WriteNumber("totalDistance", d.totalDistance);
            w.WriteNumber("dailySpinCount", d.dailySpinCount);
            w.WriteString("lastSpinTime", d.lastSpinTime);
            w.WriteString("lastAdSpinTime", d.lastAdSpinTime);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // JSON has no NaN or infinity; a damaged volume shows as null rather than breaking the output.
    static void WriteFloat(Utf8JsonWriter w, string name, float value)
    {
        // WriteNumber throws on NaN or infinity, so the value is tested first. The name is written
        // either way: 0.5 gives "max": 0.5 and NaN gives "max": null, so the set of keys stays the
        // same.
        if (float.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteNull(name);
    }

    static void WriteMap(Utf8JsonWriter w, string name, Dictionary<Consumable.ConsumableType, int> map)
    {
        w.WriteStartObject(name);
        // JSON property names are strings, so each key goes out as its ToString text. An empty map
        // gives {}.
        foreach (var kv in map) w.WriteNumber(kv.Key.ToString(), kv.Value);
        w.WriteEndObject();
    }

    static void WriteList(Utf8JsonWriter w, string name, List<string> list)
    {
        w.WriteStartArray(name);
        // Order and duplicates are kept, an empty list gives [], and a null entry becomes a JSON
        // null.
        foreach (var s in list) w.WriteStringValue(s);
        w.WriteEndArray();
    }
}
