namespace HordeRunner.Engine;

/// <summary>Advances tweens once per frame, after the stepped tasks.</summary>
public sealed partial class TweenRunner
{
    readonly World m_World;
    internal TweenRunner(World world) => m_World = world;

    internal void Update(float dt, float unscaledDt) { }
}
