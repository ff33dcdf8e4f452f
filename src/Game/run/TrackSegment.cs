
namespace HordeRunner.Game.Run;

/// <summary>One laid piece of track. Its path points give the shape that everything on it follows;
/// it owns what is placed on it.</summary>
public class TrackSegment : Component
{
    public SceneObject pathParent;
    public TrackManager manager;
    public int zoneId;
    public SceneObject objectRoot;
    public SceneObject collectibleTransform;
    public List<AssetReference> possibleObstacles = new();
    public int initializedObstacleNumber;
    public BoxCollider boxCollider;
    public Vec3 entryPos;
    public List<float> obstaclePositions = new();
    /// <summary>Ground behind the start, shown only when this segment opens the level, so the camera
    /// never sees the end of the world behind the runner; elsewhere it would overlap the segment before.</summary>
    public SceneObject leadIn;
    protected float m_WorldLength;
    SegmentPool m_Pool;
    SceneObject m_Template;
    int m_AuthoredChildren;

    public float worldLength => m_WorldLength;

    protected override void OnEnable()
    {
        UpdateWorldLength();
        // A copy is enabled once when it is made; keep re-enables from adding a second set.
        if (objectRoot != null) return;
        m_AuthoredChildren = transform.childCount;
        // The authored scenery stays put on the segment: the window uploads it once.
        sceneObject.AddComponent<StaticGeometry>().staticChildren = m_AuthoredChildren;
        objectRoot = world.CreateObject("ObjectRoot", transform);
        collectibleTransform = world.CreateObject("Collectibles", objectRoot.transform);
        // Room for a coin every 1.5 units, and for the obstacles: laying the segment grows no lists.
        collectibleTransform.transform.EnsureChildCapacity((int)(m_WorldLength / 1.5f) + 2);
        objectRoot.transform.EnsureChildCapacity(8);
        sceneObject.layer = GameLayers.Ground;
        AddGround();
    }

    void AddGround()
    {
        boxCollider = sceneObject.AddComponent<BoxCollider>();
        boxCollider.size = new Vec3(6, 5, m_WorldLength);
        // The ground spans the whole path from its first point. (Measured from the start of the last
        // span, as entryPos is, a path of more than two points would leave the first spans bare.)
        float start = pointCount > 0 ? Point(0).localPosition.Z : entryPos.Z;
        boxCollider.center = new Vec3(0, -boxCollider.size.Y / 2, start + m_WorldLength / 2);
        boxCollider.RefreshShape();
    }

    int pointCount => pathParent == null ? 0 : pathParent.transform.childCount;

    Transform Point(int i) => pathParent.transform.GetChild(i);

    /// <summary>Point and orientation at fraction <paramref name="t"/>; every span takes an equal share of t.</summary>
    public void GetPointAt(float t, out Vec3 pos, out Quat rot)
    {
        t = MathX.Clamp01(t);
        int n = pointCount;
        float s = t * (n - 1);
        int i = (int)MathF.Floor(s);
        if (i >= n - 1)
        {
            var last = Point(n - 1);
            pos = last.position;
            rot = last.rotation;
            return;
        }
        float f = s - i;
        Transform a = Point(i), b = Point(i + 1);
        pos = ExactMath.Lerp(a.position, b.position, f);
        rot = ExactMath.Lerp(a.rotation, b.rotation, f); // normalised linear interpolation
    }

    public void GetPointAtInWorldUnit(float wt, out Vec3 pos, out Quat rot) => GetPointAt(wt / m_WorldLength, out pos, out rot);

    protected void UpdateWorldLength()
    {
        m_WorldLength = 0;
        int n = pointCount;
        for (int i = 1; i < n; i++)
        {
            m_WorldLength += Vec3.Distance(Point(i - 1).position, Point(i).position);
            entryPos = Point(i - 1).localPosition;
        }
    }

    /// <summary>On a mirrored segment, turns "Flip"-tagged details back to their authored handedness.</summary>
    public void UpdateDetailsScale()
    {
        if (transform.localScale.X > 0) return;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.sceneObject.CompareTag("Flip")) continue;
            var s = c.localScale;
            c.localScale = new Vec3(-s.X, s.Y, s.Z);
        }
        GetComponent<StaticGeometry>()?.MarkChanged();
    }

    /// <summary>Gives the coins back to the pool and destroys what was placed on the segment; the segment
    /// itself is destroyed too, or, when it came from a <see cref="SegmentPool"/>, switched off and parked there.</summary>
    public void Cleanup()
    {
        if (collectibleTransform != null)
        {
            var holder = collectibleTransform.transform;
            while (holder.childCount > 0)
            {
                var coin = holder.GetChild(0).sceneObject;
                coin.transform.SetParent(null, true);
                if (Coin.coinPool != null) Coin.coinPool.Free(coin);
                else world.Destroy(coin);
            }
        }
        if (m_Pool == null || objectRoot == null) { world.Destroy(sceneObject); return; }
        // Obstacles, pickups and the flag go; the authored scenery and the holders stay.
        DestroyChildren(objectRoot.transform, keep: collectibleTransform.transform, authored: 0);
        DestroyChildren(transform, keep: objectRoot.transform, authored: m_AuthoredChildren);
        if (transform.localScale.X < 0) UpdateDetailsScale();
        transform.localScale = Vec3.One;
        objectRoot.transform.localScale = Vec3.One;
        obstaclePositions.Clear();
        manager = null;
        sceneObject.SetActive(false);
        m_Pool.Park(this, m_Template);
    }

    void DestroyChildren(Transform parent, Transform keep, int authored)
    {
        for (int i = parent.childCount - 1; i >= authored; i--)
        {
            var child = parent.GetChild(i);
            if (child == keep) continue;
            // Off the segment at once, so a segment laid again this frame carries none of it.
            child.SetParent(null, true);
            world.Recycle(child.sceneObject);
        }
    }

    internal void SetPool(SegmentPool pool, SceneObject template)
    {
        m_Pool = pool;
        m_Template = template;
    }

    internal void Unpark(Vec3 position)
    {
        transform.SetParent(null, false);
        transform.localPosition = position;
        transform.localRotation = Quat.Identity;
        sceneObject.SetActive(true);
    }
}
