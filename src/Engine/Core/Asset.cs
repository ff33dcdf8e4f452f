namespace HordeRunner.Engine.Core;

/// <summary>Base of shared, immutable-at-run-time content (meshes, materials, clips, data records
/// loaded from the catalogue). Copies of objects share assets instead of copying them.</summary>
public abstract class Asset
{
    /// <summary>The catalogue key the asset was loaded from, when it came from the catalogue.</summary>
    public string key { get; set; }
    public string name { get; set; }
}
