
namespace HordeRunner.Game.Tests.Support;

/// <summary>Pieces every hand-built character needs, as the shipped player template has them.</summary>
public static class FixtureParts
{
    /// <summary>Gives <paramref name="contact"/> a hidden knock-out effect of its own and returns it.</summary>
    public static CharacterCollider WithKnockOut(this CharacterCollider contact)
    {
        var ko = new SceneObject("KnockOut");
        ko.transform.SetParent(contact.transform, false);
        contact.koParticle = ko.AddComponent<ParticleSystem>();
        contact.koParticle.playOnEnable = false;
        ko.SetActive(false);
        return contact;
    }
}
