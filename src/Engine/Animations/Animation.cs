namespace HordeRunner.Engine.Animations;

/// <summary>One named clip of the simple clip player. A clip may move and turn the object it
/// plays on (a falling barrier, a spinning pickup) and may show a procedural pose.</summary>
[Serializable]
public sealed class AnimationClipInfo
{
    public string name;
    public float length = 1f;
    public bool loop;
    public ProceduralPose pose;
    /// <summary>Local offset reached at the end of a pass; a looping clip bobs by it instead.</summary>
    public Vec3 moveBy;
    /// <summary>Euler degrees turned over one pass (a looping clip keeps turning).</summary>
    public Vec3 rotateBy;
}

/// <summary>Simple clip player: plays one named clip at a time with scaled frame time.</summary>
public sealed class Animation : Component
{
    public AnimationClipInfo[] clips = Array.Empty<AnimationClipInfo>();
    /// <summary>Clip played by <see cref="Play()"/> and on start; the first clip when empty.</summary>
    public string clip;
    public bool playAutomatically;
    public float speed = 1f;

    int m_Current = -1;
    float m_Time;
    bool m_Playing;
    Vec3 m_StartPos;
    Quat m_StartRot;
    internal ProceduralPoser m_Poser;

    public bool isPlaying => m_Playing;
    public string currentClip => m_Current >= 0 ? clips[m_Current].name : null;
    /// <summary>Seconds into the current clip.</summary>
    public float time => m_Time;

    protected internal override void OnFirstFrame() { if (playAutomatically) Play(); }

    public bool Play() => Play(string.IsNullOrEmpty(clip) ? (clips.Length > 0 ? clips[0].name : null) : clip);

    /// <summary>Starts the clip from its beginning; false when there is no clip by that name.</summary>
    public bool Play(string clipName)
    {
        int i = IndexOf(clipName);
        if (i < 0)
        {
            if (clipName != null) Log.Warning("Animation on '" + sceneObject?.name + "': no clip named '" + clipName + "'.");
            return false;
        }
        // Stop where a previous clip left the object; the new clip starts from there.
        m_Current = i; m_Time = 0f; m_Playing = true;
        m_StartPos = transform.localPosition; m_StartRot = transform.localRotation;
        return true;
    }

    public bool IsPlaying(string clipName) => m_Playing && m_Current >= 0 && clips[m_Current].name == clipName;

    /// <summary>Stops playing and leaves the object where the clip put it.</summary>
    public void Stop() => m_Playing = false;

    int IndexOf(string clipName)
    {
        if (clipName == null) return -1;
        for (int i = 0; i < clips.Length; i++) if (clips[i] != null && clips[i].name == clipName) return i;
        return -1;
    }

    protected internal override void FrameTick()
    {
        if (!m_Playing) return;
        float dt = Time.deltaTime * speed;
        if (dt <= 0f) return;
        var c = clips[m_Current];
        float len = c.length > 0 ? c.length : 1f;
        m_Time += dt;
        if (!c.loop && m_Time >= len) { m_Time = len; m_Playing = false; }
        float t = m_Time / len;
        if (c.moveBy != Vec3.Zero)
            transform.localPosition = m_StartPos + c.moveBy * (c.loop ? MathF.Sin(t * MathF.PI * 2f) : t);
        if (c.rotateBy != Vec3.Zero)
            transform.localRotation = m_StartRot * MathX.Euler(c.rotateBy * t);
        m_Poser?.ApplyPose();
    }

    internal bool GetPoseState(out ProceduralPose pose, out float phase)
    {
        pose = ProceduralPose.Rest; phase = 0;
        if (m_Current < 0) return false;
        var c = clips[m_Current];
        float t = m_Time / (c.length > 0 ? c.length : 1f);
        pose = c.pose;
        phase = c.loop ? t - MathF.Floor(t) : MathX.Clamp01(t);
        return true;
    }
}
