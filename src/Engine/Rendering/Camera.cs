namespace HordeRunner.Engine.Rendering;

/// <summary>The eye the scene is drawn from. While a virtual camera is live the camera takes its
/// placement, blending over <see cref="blendTime"/> when the live rig changes.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Sky colour at the top of the screen; it fades into the fog colour at the horizon.</summary>
    public Color backgroundColor = new(0.36f, 0.62f, 0.9f);
    /// <summary>Layers drawn by this camera (bit per layer).</summary>
    public int cullingMask = -1;
    public float blendTime = 0.6f;
    /// <summary>When set, the camera draws into this picture (shown by a <see cref="CameraImage"/>) instead of the window.
    /// Such a camera keeps its own placement: rigs only move the window's camera.</summary>
    public RenderTexture targetTexture;

    RenderScene m_Scene;
    VirtualCamera m_LiveRig;
    Vec3 m_BlendFromPos;
    Quat m_BlendFromRot;
    float m_BlendLeft;

    /// <summary>Camera of the world whose frame runs: the one tagged "MainCamera", else the first enabled that draws to the window.</summary>
    public static Camera main => GetMain(World.Current);

    public static Camera GetMain(World world)
    {
        var list = RenderScene.For(world).cameras;
        for (int i = 0; i < list.Count; i++) if (list[i].sceneObject.CompareTag("MainCamera")) return list[i];
        for (int i = 0; i < list.Count; i++) if (list[i].targetTexture == null) return list[i];
        return null;
    }

    /// <summary>Enabled cameras that draw into a picture, in enabling order.</summary>
    public static void GetTextureCameras(World world, List<Camera> into)
    {
        into.Clear();
        var list = RenderScene.For(world).cameras;
        for (int i = 0; i < list.Count; i++) if (list[i].targetTexture != null && list[i].isActiveAndEnabled) into.Add(list[i]);
    }

    protected internal override void OnEnable()
    {
        m_Scene = RenderScene.For(world);
        if (!m_Scene.cameras.Contains(this)) m_Scene.cameras.Add(this);
        m_LiveRig = null;
    }

    protected internal override void OnDisable() => m_Scene?.cameras.Remove(this);

    /// <summary>The live rig: the enabled virtual camera with the highest priority (latest wins ties).</summary>
    public VirtualCamera liveRig
    {
        get
        {
            VirtualCamera best = null;
            var rigs = m_Scene?.virtualCameras;
            if (rigs == null) return null;
            for (int i = 0; i < rigs.Count; i++) if (best == null || rigs[i].priority >= best.priority) best = rigs[i];
            return best;
        }
    }

    /// <summary>Moves the camera to the live rig (called by the renderer before drawing).</summary>
    public void UpdatePlacement(float unscaledDelta)
    {
        var rig = liveRig;
        if (rig != m_LiveRig)
        {
            // A cut on the very first rig, a blend when switching between placements.
            bool blend = m_LiveRig != null || rig == null;
            m_BlendFromPos = transform.position;
            m_BlendFromRot = transform.rotation;
            m_BlendLeft = blend && rig != null ? blendTime : 0f;
            m_LiveRig = rig;
        }
        if (rig == null) return;
        rig.GetShakenPlacement(out var pos, out var rot);
        if (m_BlendLeft > 0f && blendTime > 0f)
        {
            m_BlendLeft = MathF.Max(0f, m_BlendLeft - unscaledDelta);
            float t = 1f - m_BlendLeft / blendTime;
            t = t * t * (3f - 2f * t);
            pos = ExactMath.Lerp(m_BlendFromPos, pos, t);
            rot = Quat.Slerp(m_BlendFromRot, rot, t);
        }
        transform.SetPositionAndRotation(pos, rot);
    }

    /// <summary>Perspective projection for a viewport of that aspect ratio (for picking and tests).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathX.Deg2Rad, aspect, nearClipPlane, farClipPlane);
}
