namespace HordeRunner.Engine.Tweens;

/// <summary>Tweens started from the thing they animate; each runs on its object's world and stops
/// silently if that object is destroyed. Default easing is out-quad.</summary>
public static class TweenExtensions
{
    static TweenRunner RunnerOf(SceneObject so) =>
        (so.world ?? throw new InvalidOperationException($"'{so.name}' is not in a world; it cannot be tweened.")).tweens;

    static Tween Make(SceneObject so, TweenKind kind, object target, float duration, Vector4 to)
    {
        var r = RunnerOf(so);
        var s = r.Create(kind, target, so, duration);
        s.to = to;
        return new Tween(r, s);
    }

    static Vector4 V(Vec3 v) => new(v, 0);
    static Vector4 V(Vec2 v) => new(v.X, v.Y, 0, 0);
    static Vector4 V(float v) => new(v, 0, 0, 0);

    public static Tween TweenMove(this Transform t, Vec3 to, float duration) => Make(t.sceneObject, TweenKind.Position, t, duration, V(to));
    public static Tween TweenLocalMove(this Transform t, Vec3 to, float duration) => Make(t.sceneObject, TweenKind.LocalPosition, t, duration, V(to));
    public static Tween TweenScale(this Transform t, Vec3 to, float duration) => Make(t.sceneObject, TweenKind.Scale, t, duration, V(to));
    public static Tween TweenScale(this Transform t, float to, float duration) => Make(t.sceneObject, TweenKind.Scale, t, duration, V(new Vec3(to)));

    /// <summary>Turns to a world rotation by the shortest way.</summary>
    public static Tween TweenRotate(this Transform t, Quat to, float duration) =>
        Make(t.sceneObject, TweenKind.Rotation, t, duration, new Vector4(to.X, to.Y, to.Z, to.W));
    public static Tween TweenRotate(this Transform t, Vec3 eulerTo, float duration) => t.TweenRotate(MathX.Euler(eulerTo), duration);

    /// <summary>Adds Euler degrees about the world axes to the current rotation; turns past 360 count.</summary>
    public static Tween TweenRotateBy(this Transform t, Vec3 eulerDegrees, float duration) => Make(t.sceneObject, TweenKind.RotateBy, t, duration, V(eulerDegrees));

    public static Tween TweenAnchorPos(this UIRect r, Vec2 to, float duration) => Make(r.sceneObject, TweenKind.AnchoredPosition, r, duration, V(to));
    public static Tween TweenAnchorPosX(this UIRect r, float to, float duration) => Make(r.sceneObject, TweenKind.AnchoredX, r, duration, V(to));
    public static Tween TweenAnchorPosY(this UIRect r, float to, float duration) => Make(r.sceneObject, TweenKind.AnchoredY, r, duration, V(to));
    public static Tween TweenScale(this UIRect r, float to, float duration) => r.transform.TweenScale(to, duration);

    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Make(g.sceneObject, TweenKind.GraphicColor, g, duration, new Vector4(to.r, to.g, to.b, to.a));

    /// <summary>Fades the graphic's own alpha, keeping its colour.</summary>
    public static Tween TweenAlpha(this Graphic g, float to, float duration) => g.TweenColor(g.color.WithAlpha(to), duration);

    public static Tween TweenAlpha(this FadeGroup f, float to, float duration) => Make(f.sceneObject, TweenKind.FadeAlpha, f, duration, V(to));

    /// <summary>A float tween owned by a scene object (it stops when the object is destroyed).</summary>
    public static Tween TweenValue(this Component owner, Func<float> getter, Action<float> setter, float to, float duration)
    {
        var r = RunnerOf(owner.sceneObject);
        var s = r.Create(TweenKind.Float, null, owner.sceneObject, duration);
        s.getter = getter; s.setter = setter; s.to.X = to;
        return new Tween(r, s);
    }
}
