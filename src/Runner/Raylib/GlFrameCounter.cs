using System.Runtime.InteropServices;
using Raylib_cs;

namespace HordeRunner.Runner.Raylib;

/// <summary>Counts what a frame sends to OpenGL: draw calls and bytes uploaded into buffers. Those
/// figures do not move with machine load, so tests can hold the renderer to them. raylib's own
/// shape and text batch is replaced by one this class owns, so its draws can be read before each
/// flush; meshes drawn directly and buffers updated directly are reported by the renderer.</summary>
internal sealed unsafe class GlFrameCounter : IDisposable
{
    // Big enough that the interface never fills it mid-frame (a fill would flush uncounted).
    const int k_BatchQuads = 32768;
    // What the shape batch uploads per vertex: position, texture coordinates, normal, colour.
    const int k_BatchVertexBytes = 3 * 4 + 2 * 4 + 3 * 4 + 4;

    RenderBatch* m_Batch;
    int m_Draws;
    long m_Bytes;

    public int lastDraws { get; private set; }
    public long lastUploadedBytes { get; private set; }

    /// <summary>Makes the counted batch raylib's active one; needs the GL context.</summary>
    public void Install()
    {
        if (m_Batch != null) return;
        m_Batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *m_Batch = Rlgl.LoadRenderBatch(1, k_BatchQuads);
        Rlgl.SetRenderBatchActive(m_Batch);
    }

    public void BeginFrame()
    {
        m_Draws = 0;
        m_Bytes = 0;
    }

    /// <summary>One direct draw call (a mesh drawn from its own buffers).</summary>
    public void Draw() => m_Draws++;

    public void Uploaded(long bytes) => m_Bytes += bytes;

    /// <summary>Sends what raylib's batch holds now, counting its draw calls and vertices.</summary>
    public void FlushBatch()
    {
        if (m_Batch == null) return;
        long vertices = 0;
        for (int i = 0; i < m_Batch->DrawCounter; i++) vertices += m_Batch->Draws[i].VertexCount;
        if (vertices > 0)
        {
            m_Draws += m_Batch->DrawCounter;
            m_Bytes += vertices * k_BatchVertexBytes;
        }
        Rlgl.DrawRenderBatchActive();
    }

    public void EndFrame()
    {
        lastDraws = m_Draws;
        lastUploadedBytes = m_Bytes;
    }

    public void Dispose()
    {
        if (m_Batch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*m_Batch);
        NativeMemory.Free(m_Batch);
        m_Batch = null;
    }
}
