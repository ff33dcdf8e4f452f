/*
 * Compares ExactMath with System.Numerics on random input, checks transforms built on it, and
 * searches the engine and game sources for calls that are not allowed there. The random helpers
 * draw from one seeded generator, and the Near overloads for vectors, quaternions and matrices all
 * end in the one for floats, which sets the tolerance. The source search works on plain text and
 * needs the repository's src folder above the test binaries.
 */
namespace HordeRunner.Engine.Tests.Numerics;

/// <summary>The machine-independent operations compute what their System.Numerics counterparts do,
/// to rounding; and transforms built on them place children as before.</summary>
public class ExactMathTests
{
    /// <summary>
    /// The fixed seed gives the same sequence of numbers in each run, so a failure can be repeated.
    /// Adding or removing a draw shifts all the values after it.
    /// </summary>
    static readonly Random s_Random = new(7);
    /// <summary>
    /// Maps a draw from 0 to 1 onto -range to range: with a range of 50, a draw of 0.25 gives (0.5
    /// - 1) * 50 = -25.
    /// </summary>
    static float F(float range) => (float)(s_Random.NextDouble() * 2 - 1) * range;
    static Vec3 V(float range) => new(F(range), F(range), F(range));
    static Quat Q() => Quat.Normalize(new Quat(F(1), F(1), F(1), F(1)));

    static void Near(float expected, float actual, string what)
    {
        // Absolute for small values and relative for large ones: 1e-5 up to a magnitude of 1, but
        // 5e-4 at 50, because float rounding grows with the value.
        float tolerance = 1e-5f * MathF.Max(1f, MathF.Abs(expected));
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: {actual} against {expected}");
    }

    static void Near(Vec3 e, Vec3 a, string what) { Near(e.X, a.X, what + ".x"); Near(e.Y, a.Y, what + ".y"); Near(e.Z, a.Z, what + ".z"); }
    static void Near(Quat e, Quat a, string what) { Near(e.X, a.X, what + ".x"); Near(e.Y, a.Y, what + ".y"); Near(e.Z, a.Z, what + ".z"); Near(e.W, a.W, what + ".w"); }
    static void Near(in Matrix4x4 e, in Matrix4x4 a, string what)
    {
        for (int r = 0; r < 4; r++) for (int c = 0; c < 4; c++) Near(e[r, c], a[r, c], $"{what}[{r},{c}]");
    }

    /// <summary>
    /// Each factor lies between 0.5 and 2.5. Keeping away from zero is what makes the matrices
    /// below invertible, which the loop asserts.
    /// </summary>
    static Vec3 Scale() => new(0.5f + MathF.Abs(F(2)), 0.5f + MathF.Abs(F(2)), 0.5f + MathF.Abs(F(2)));

    [Fact]
    public void Each_operation_agrees_with_System_Numerics()
    {
        for (int i = 0; i < 2000; i++)
        {
            Vec3 a = V(50), b = V(50), s = Scale();
            Quat q = Q(), r = Q();
            float t = (float)s_Random.NextDouble();
            Near(Vec3.Lerp(a, b, t), ExactMath.Lerp(a, b, t), "lerp");
            var l2 = ExactMath.Lerp(new Vec2(a.X, a.Y), new Vec2(b.X, b.Y), t);
            var e2 = Vector2.Lerp(new Vec2(a.X, a.Y), new Vec2(b.X, b.Y), t);
            Near(e2.X, l2.X, "lerp2.x"); Near(e2.Y, l2.Y, "lerp2.y");
            // Compared component by component, so the sign has to agree too: q and -q are the same
            // rotation but would fail here. ExactMath must therefore pick the same side as
            // System.Numerics when the two inputs point apart.
            Near(Quat.Lerp(q, r, t), ExactMath.Lerp(q, r, t), "quaternion lerp");
            // The position's components serve as angles in radians, up to about 50 either way, so
            // angles of several full turns are covered.
            Near(Quat.CreateFromYawPitchRoll(a.X, a.Y, a.Z), ExactMath.YawPitchRoll(a.X, a.Y, a.Z), "yaw pitch roll");

            // System.Numerics uses row vectors, so a product applies from left to right: scale,
            // then rotation, then translation. Trs takes its arguments in the opposite order.
            var trs = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(a);
            Near(trs, ExactMath.Trs(a, q, s), "scale, rotation, translation");
            var other = Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(b);
            Near(trs * other, ExactMath.Multiply(trs, other), "product");
            Near(Vec3.Transform(b, trs), ExactMath.TransformPoint(b, trs), "point");
            // A direction ignores the translation part. Here that part is as large as 50, so
            // adding it by mistake would be far outside the tolerance.
            Near(Vec3.TransformNormal(b, trs), ExactMath.TransformDirection(b, trs), "direction");
            Assert.True(Matrix4x4.Invert(trs, out var inverse));
            // The matrix is built from scale, rotation and translation alone, so its last column
            // is (0, 0, 0, 1), the form an affine inverse relies on.
            Assert.True(ExactMath.InvertAffine(trs, out var exact));
            Near(inverse, exact, "inverse");

            var m3 = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(t * 6f) * Matrix3x2.CreateTranslation(a.X, a.Y);
            var p = Vector2.Transform(new Vec2(b.X, b.Y), m3);
            var x = ExactMath.Transform(new Vec2(b.X, b.Y), m3);
            Near(p.X, x.X, "2d point.x"); Near(p.Y, x.Y, "2d point.y");
        }
    }

    [Fact]
    public void A_singular_matrix_has_no_inverse()
    {
        // A y scale of 0 flattens space to a plane, the determinant is 0 and no inverse exists;
        // the method reports that by returning false.
        Assert.False(ExactMath.InvertAffine(Matrix4x4.CreateScale(1f, 0f, 1f), out _));
        Assert.True(ExactMath.InvertAffine(Matrix4x4.CreateTranslation(3, 4, 5), out var inv));
        Assert.Equal(new Vec3(-3, -4, -5), inv.Translation);
    }

    [Fact]
    public void A_child_under_a_rotated_scaled_parent_keeps_its_world_placement_through_reparenting()
    {
        var parent = new SceneObject("parent");
        parent.transform.localPosition = new Vec3(4, 1, -2);
        parent.transform.localRotation = MathX.Euler(10, 70, -5);
        parent.transform.localScale = new Vec3(2, 2, 2);
        var child = new SceneObject("child");
        child.transform.position = new Vec3(7, -3, 12);
        // Reparenting has to find the local position that gives the same world position under a
        // moved, turned and doubled parent. The three checks read it back through position,
        // through TransformPoint and through its inverse.
        child.transform.SetParent(parent.transform, worldPositionStays: true);
        Near(new Vec3(7, -3, 12), child.transform.position, "world position");
        Near(new Vec3(7, -3, 12), parent.transform.TransformPoint(child.transform.localPosition), "transform point");
        Near(child.transform.localPosition, parent.transform.InverseTransformPoint(child.transform.position), "inverse transform point");
    }
}

/// <summary>Game state is computed only with the machine-independent operations: the engine and the
/// game sources never call the System.Numerics ones whose results depend on the processor.</summary>
public class MachineDependentMathTests
{
    /// <summary>
    /// Matched as plain text. Both the short alias and the full type name are listed because either
    /// spelling reaches the same method, and the type prefix keeps calls such as ExactMath.Lerp(
    /// from matching.
    /// </summary>
    static readonly string[] s_Banned =
    {
        "Vec3.Lerp(", "Vector3.Lerp(", "Vec2.Lerp(", "Vector2.Lerp(", "Quat.Lerp(", "Quaternion.Lerp(",
        "Vector2.Transform(", "Vec2.Transform(", "Matrix4x4.Invert(", "TransformNormal(",
        "CreateFromYawPitchRoll(", "Matrix4x4.Multiply(",
    };

    static string SourceRoot()
    {
        // Climbs from the folder of the test binaries until one holds Runner.slnx, so the depth of
        // the build output does not matter. Gives null when the top is reached without finding it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Runner.slnx"))) return Path.Combine(dir.FullName, "src");
        return null;
    }

    [Fact]
    public void Engine_and_game_sources_use_only_machine_independent_vector_math()
    {
        var root = SourceRoot();
        // Fails with a clear message; a null root would otherwise surface as an exception from
        // Path.Combine.
        Assert.True(root != null, "the repository's src folder was not found above the test binaries");
        var found = new List<string>();
        foreach (var folder in new[] { "Engine", "Game" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                // Skips build output under obj and ExactMath itself. The separators on both sides
                // make obj match as a whole folder name only.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.EndsWith("ExactMath.cs")) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    foreach (var call in s_Banned)
                        if (lines[i].Contains(call) && !lines[i].TrimStart().StartsWith("//"))
                            found.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {call}");
            }
        // Matches are collected first and reported together, so one run lists every place with its
        // file and line.
        Assert.True(found.Count == 0, "use ExactMath instead:\n" + string.Join("\n", found));
        // Matrix products written with the operator are caught too.
        foreach (var folder in new[] { "Engine", "Game" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
                Assert.DoesNotMatch(@"Matrix4x4\.Create\w+\([^;]*\)\s*\*\s*Matrix4x4", File.ReadAllText(file));
    }
}
