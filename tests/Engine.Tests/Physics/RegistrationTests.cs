
namespace HordeRunner.Engine.Tests.Physics;

public class CopyTests
{
    [Fact]
    public void Copies_of_live_bodies_and_colliders_register_on_their_own()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vec3(0, -0.5f, 0), new Vec3(50, 1, 50), layer: TestLayers.Ground);
        var source = s.BoxBody("source", new Vec3(0, 2, 0), Vec3.One);
        var volume = s.Box("volume", new Vec3(0, 2.5f, 0), Vec3.One * 0.5f, trigger: true, parent: source.transform);
        s.Step();

        var copy = s.world.Instantiate(source.sceneObject, new Vec3(10, 2, 0), Quat.Identity);
        var copyBody = copy.GetComponent<Rigidbody>();
        var copyVolume = copy.Find("volume").GetComponent<BoxCollider>();
        Assert.Same(copyBody, copyVolume.attachedRigidbody);
        Assert.Same(source, volume.attachedRigidbody);
        Assert.Equal(5, s.physics.colliderCount);
        Assert.Equal(2, s.physics.bodyCount);

        s.Step(100);
        Assert.Equal(0f, source.position.Y, 3);
        Assert.Equal(0f, copyBody.position.Y, 3);
        Assert.Equal(new Vec3(10, 0, 0), copyBody.position, new Vec3Comparer(1e-3f));

        Assert.True(s.physics.Raycast(new Vec3(10, 5, 0), -Vec3.UnitY, out var hit, 10f));
        Assert.Same(copy, hit.sceneObject);   // the copy's own box, around its volume
        s.world.DestroyImmediate(copy);
        Assert.Equal(3, s.physics.colliderCount);
        Assert.False(s.physics.Raycast(new Vec3(10, 5, 0), -Vec3.UnitY, out hit, 10f, ~(1 << TestLayers.Ground)));
    }

    sealed class Vec3Comparer : IEqualityComparer<Vec3>
    {
        readonly float m_Tol;
        public Vec3Comparer(float tol) => m_Tol = tol;
        public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) <= m_Tol;
        /// <summary>
        /// Values equal within a tolerance must share a hash code, and a constant is the simple way
        /// to ensure that.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }
}
