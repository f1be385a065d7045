using System.Numerics;
using Raylib_cs;

namespace Cinderwing.Desktop.Rendering;

/// <summary>
/// A raylib mesh holding one <see cref="VertexBatch"/> (non-indexed triangles). A static one is
/// uploaded once; a dynamic one keeps its buffers and is refilled every frame, growing when a
/// frame needs more room.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private Mesh _mesh;
    private readonly bool _dynamic;
    private int _capacity;
    private int _count;
    private bool _loaded;

    private readonly bool _texCoords;

    /// <param name="texCoords">Only particles use texture coordinates; lit surfaces skip them.</param>
    public GpuMesh(bool dynamic, bool texCoords = false)
    {
        _dynamic = dynamic;
        _texCoords = texCoords;
    }

    public int Count => _count;

    /// <summary>Copies the batch to the GPU (replacing what was there).</summary>
    public void Upload(VertexBatch batch)
    {
        _count = batch.Count;
        if (_count == 0) return;
        if (!_loaded || !_dynamic || _count > _capacity)
        {
            Release();
            _capacity = _dynamic ? Math.Max(_count * 3 / 2, 4096) : _count;
            _mesh = new Mesh(_capacity, _capacity / 3);
            _mesh.AllocVertices();
            _mesh.AllocNormals();
            _mesh.AllocColors();
            _mesh.AllocTangents();
            if (_texCoords) _mesh.AllocTexCoords();
            Copy(batch, _count);
            Raylib.UploadMesh(ref _mesh, _dynamic);
            _loaded = true;
            return;
        }
        fixed (float* p = batch.Positions) Raylib.UpdateMeshBuffer(_mesh, 0, p, _count * 12, 0);
        if (_texCoords) { fixed (float* t = batch.TexCoords) Raylib.UpdateMeshBuffer(_mesh, 1, t, _count * 8, 0); }
        fixed (float* n = batch.Normals) Raylib.UpdateMeshBuffer(_mesh, 2, n, _count * 12, 0);
        fixed (byte* c = batch.Colours) Raylib.UpdateMeshBuffer(_mesh, 3, c, _count * 4, 0);
        fixed (float* g = batch.Tangents) Raylib.UpdateMeshBuffer(_mesh, 4, g, _count * 16, 0);
    }

    private void Copy(VertexBatch b, int n)
    {
        new ReadOnlySpan<float>(b.Positions, 0, n * 3).CopyTo(_mesh.VerticesAs<float>());
        new ReadOnlySpan<float>(b.Normals, 0, n * 3).CopyTo(_mesh.NormalsAs<float>());
        new ReadOnlySpan<byte>(b.Colours, 0, n * 4).CopyTo(_mesh.ColorsAs<byte>());
        new ReadOnlySpan<float>(b.Tangents, 0, n * 4).CopyTo(_mesh.TangentsAs<float>());
        if (_texCoords) new ReadOnlySpan<float>(b.TexCoords, 0, n * 2).CopyTo(_mesh.TexCoordsAs<float>());
    }

    public void Draw(Material material)
    {
        if (!_loaded || _count == 0) return;
        var m = _mesh;
        m.VertexCount = _count;
        m.TriangleCount = _count / 3;
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
    }

    private void Release()
    {
        if (!_loaded) return;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _loaded = false;
    }

    public void Dispose() => Release();
}
