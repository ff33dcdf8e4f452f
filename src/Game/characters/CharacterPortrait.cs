
namespace HordeRunner.Game.Characters;

/// <summary>A small portrait of a runner drawn from its own colours: shirt, face, hair and what it
/// wears on its head, so a menu or the revive offer shows that runner rather than a generic icon.</summary>
public class CharacterPortrait : Component
{
    public Image body, head, hair, headwear;
    /// <summary>The generic icon shown when no runner is known; hidden while a portrait is shown.</summary>
    public Image fallback;

    public string shownCharacter { get; private set; }

    /// <summary>Names of the parts a runner can wear on its head, by which the headwear is found.</summary>
    public string[] headwearNames = { "Cap", "Hat", "Helmet", "Hood", "Mask", "Bandana", "Beanie" };

    /// <summary>Colours the portrait from the runner's model: its "Body", "Head" and "Hair" parts, and
    /// what it wears on its head, if anything.</summary>
    public void Show(Character character)
    {
        bool known = character != null;
        shownCharacter = known ? character.characterName : null;
        if (fallback != null) fallback.enabled = !known;
        SetActive(body, known);
        SetActive(head, known);
        SetActive(hair, known);
        SetActive(headwear, false);
        if (!known) return;
        var root = character.sceneObject;
        var bodyPart = FindPart(root, "Body");
        var headPart = FindPart(root, "Head");
        Colour(body, bodyPart);
        Colour(head, headPart);
        Colour(hair, headPart != null ? FindPart(headPart, "Hair") : null);
        if (headPart == null || headwear == null) return;
        var children = headPart.transform;
        for (int i = 0; i < children.childCount; i++)
        {
            var part = children.GetChild(i).sceneObject;
            if (Array.IndexOf(headwearNames, part.name) < 0 || part.GetComponent<MeshRenderer>() == null) continue;
            SetActive(headwear, true);
            Colour(headwear, part);
            break;
        }
    }

    static void SetActive(Image image, bool on) => image?.sceneObject.SetActive(on);

    static void Colour(Image image, SceneObject part)
    {
        if (image == null) return;
        var renderer = part?.GetComponent<MeshRenderer>();
        var material = renderer?.GetMaterial(0);
        if (material == null) { image.sceneObject.SetActive(false); return; }
        image.color = material.color;
    }

    static SceneObject FindPart(SceneObject root, string name)
    {
        if (root.name == name) return root;
        var t = root.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindPart(t.GetChild(i).sceneObject, name);
            if (found != null) return found;
        }
        return null;
    }
}
