using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// Draws a mesh with one material per sub-mesh. Disable it to hide the mesh without touching
/// the object. Main thread only.
/// </summary>
public sealed class MeshRenderer : Behaviour, IRenderListItem
{
    Material[] _materials = [];
    Material? _ownMaterial;
    int _visibleStamp;

    int IRenderListItem.RenderListSlot { get; set; } = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>Materials shared with other renderers; entry i draws sub-mesh i.</summary>
    public Material[] SharedMaterials
    {
        get => _materials;
        set { _materials = value ?? []; _ownMaterial = null; }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            _ownMaterial = null;
            if (value is null) { _materials = []; return; }
            if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
        }
    }

    /// <summary>
    /// This renderer's own copy of its first material, made on first use, so changing it changes
    /// no other renderer.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_ownMaterial is not null && _materials.Length > 0 && ReferenceEquals(_materials[0], _ownMaterial)) return _ownMaterial;
            if (_materials.Length == 0) return null;
            _ownMaterial = new Material(_materials[0]);
            _materials[0] = _ownMaterial;
            return _ownMaterial;
        }
        set
        {
            SharedMaterial = value;
            _ownMaterial = value;
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>The mesh's bounds moved to the world (empty at the object's position without a mesh).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.LocalToWorldMatrix;
            return Mesh.Bounds.Transformed(m);
        }
    }

    /// <summary>True when some camera drew this renderer in the latest render.</summary>
    public bool IsVisible => _visibleStamp != 0 && _visibleStamp == Engine.RenderWorld.RenderStamp;

    /// <summary>Called by the host's renderer when a camera draws this renderer.</summary>
    public void MarkDrawn() => _visibleStamp = Engine.RenderWorld.RenderStamp;

    protected internal override void OnEnable() => Engine.RenderWorld.Renderers.Add(this);
    protected internal override void OnDisable() => Engine.RenderWorld.Renderers.Remove(this);
}
