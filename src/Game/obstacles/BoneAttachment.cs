
namespace HordeRunner.Game.Obstacles;

/// <summary>Keeps a piece of a body variant (a rag, a patch) on one part of the skeleton, as if it
/// were parented to it: it walks with the animated body and flies with the ragdoll. The variants
/// have to stay direct children of the body, since that is how one is picked, so they cannot sit
/// under the bones themselves.</summary>
public sealed class BoneAttachment : Component
{
    /// <summary>The skeleton part the piece sits on.</summary>
    public Transform bone;

    Vec3 m_LocalPosition;
    Quat m_LocalRotation = Quat.Identity;
    bool m_Captured;

    // First made active with the body in its rest pose (or, on a ragdoll, in the pose just copied
    // from the body): the placement relative to the bone is taken from there.
    protected override void OnCreate() => Capture();

    void Capture()
    {
        if (bone == null) return;
        m_LocalPosition = bone.InverseTransformPoint(transform.position);
        m_LocalRotation = Quat.Inverse(bone.rotation) * transform.rotation;
        m_Captured = true;
    }

    protected override void FrameTick()
    {
        if (!world.backends.unwatched) Follow();
    }

    /// <summary>Moves the piece onto its bone; called every frame.</summary>
    public void Follow()
    {
        if (bone == null) return;
        if (!m_Captured) Capture();
        transform.position = bone.TransformPoint(m_LocalPosition);
        transform.rotation = bone.rotation * m_LocalRotation;
    }
}
