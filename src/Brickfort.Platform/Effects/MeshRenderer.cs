using System.Numerics;

namespace Brickfort.Platform;

/// <summary>
/// Draws one <see cref="PrimitiveMesh"/> with a <see cref="Material"/> at the object's placement.
/// It is drawn while it is live (enabled, on an active object); a material swap shows on the next
/// drawn frame. <see cref="MeshScale"/> and <see cref="MeshOffset"/> shape the primitive without
/// touching the object's placement, so colliders and children keep their sizes.
/// </summary>
public sealed partial class MeshRenderer : Component
{
    static readonly Action<MeshRenderer, int> SetIndex = static (r, i) => r._index = i;

    [NotCopied] int _index = -1;
    [NotCopied] RenderList? _list;
    /// <summary>The window's bookkeeping slot for this renderer (it checks the slot is still this renderer's).</summary>
    [NotCopied] internal int RenderSlot = -1;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;
    public Material? Material { get; set; }
    /// <summary>Draw a soft round shadow on the ground under the object.</summary>
    public bool CastsBlobShadow { get; set; }
    /// <summary>Scale of the primitive in the object's local axes, before the object's own scale.</summary>
    public Vector3 MeshScale { get; set; } = Vector3.One;
    /// <summary>Offset of the primitive's centre from the object's origin, in local units.</summary>
    public Vector3 MeshOffset { get; set; }

    /// <summary>The colour to draw with: the material's, or white with no material.</summary>
    public Color Color => Material?.Color ?? Color.White;

    /// <summary>Model matrix of the primitive (System.Numerics row-vector convention, v * M).</summary>
    public Matrix4x4 WorldMatrix => Matrix4x4.CreateScale(MeshScale) * Matrix4x4.CreateTranslation(MeshOffset) * Transform.LocalToWorld;

    internal override void OnBecameLive()
    {
        _list ??= RenderList.Of(RunningScene);
        RenderList.Add(_list.Meshes, this, ref _index);
    }

    internal override void OnStoppedLive()
    {
        if (_list != null) RenderList.Remove(_list.Meshes, ref _index, SetIndex);
    }
}
