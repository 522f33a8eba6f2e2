/*
 * Update finds or creates a body's entry, has the body pack its part data into the entry's array,
 * and copies that to the texture, at most once per frame. EndFrame advances the frame number that
 * permits the next upload and now and then frees textures that have gone unused, so it has to run
 * once per frame. The returned texture belongs to this class and is replaced when the body's part
 * count changes.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// One RGBA32F texture per batched body (4 texels × parts), refreshed each frame from the parts'
/// transforms. Buffers and textures are reused; a body not drawn for a while gives its texture back.
/// </summary>
internal sealed unsafe class PartDataTextures : IDisposable
{
    private const int FramesBeforeEviction = 300;

    private readonly Dictionary<BatchedBodyRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<BatchedBodyRenderer> _evicted = new();
    private int _frame;

    /// <summary>Packs and uploads the body's part data once per frame; returns its texture.</summary>
    public Raylib_cs.Texture2D Update(BatchedBodyRenderer body)
    {
        // A body with no parts still gets one row, as a texture cannot have zero height.
        var parts = Math.Max(1, body.PartCount);
        // Array and texture are sized for an exact part count, so a change in either direction
        // replaces both.
        if (!_entries.TryGetValue(body, out var entry) || entry.Parts != parts)
        {
            if (entry != null)
            {
                Rlgl.UnloadTexture(entry.Texture.Id);
            }

            entry = new Entry(parts);
            _entries[body] = entry;
        }

        // Later calls in the same frame reuse the upload, so a part moved after the first call
        // shows its new place only in the next frame.
        if (entry.UploadedFrame != _frame)
        {
            body.PackPartData(entry.Data);
            // Pinned so the garbage collector cannot move the array while native code reads it.
            fixed (Vector4* data = entry.Data)
            {
                GlCallClock.Enter();
                Raylib.UpdateTexture(entry.Texture, data);
                GlCallClock.Exit();
            }

            entry.UploadedFrame = _frame;
        }

        return entry.Texture;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        foreach (var pair in _entries)
        {
            // A body last updated at frame 0 passes the sweep at 300 and is freed at 360; if drawn
            // again later, it simply gets a new entry.
            if (_frame - pair.Value.UploadedFrame > FramesBeforeEviction)
            {
                _evicted.Add(pair.Key);
            }
        }

        foreach (var body in _evicted)
        {
            Rlgl.UnloadTexture(_entries[body].Texture.Id);
            _entries.Remove(body);
        }

        _evicted.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Rlgl.UnloadTexture(entry.Texture.Id);
        }

        _entries.Clear();
    }

    private sealed class Entry
    {
        public Entry(int parts)
        {
            Parts = parts;
            Data = new Vector4[parts * BatchedBodyRenderer.TexelsPerPart];
            // One row per part and one column per texel: at 4 texels each, 10 parts make a 4×10
            // texture backed by 40 vectors. Null leaves the contents undefined until the first
            // update.
            var id = Rlgl.LoadTexture(null, BatchedBodyRenderer.TexelsPerPart, parts, PixelFormat.UncompressedR32G32B32A32, 1);
            Texture = new Raylib_cs.Texture2D
            {
                Id = id,
                Width = BatchedBodyRenderer.TexelsPerPart,
                Height = parts,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR32G32B32A32,
            };
            // The texels are numbers, not colours to blend; any smoothing would mix the values of
            // neighbouring parts.
            Raylib.SetTextureFilter(Texture, TextureFilter.Point);
            // Matches no real frame number, so a new entry is filled by the Update call that
            // creates it, even at frame 0.
            UploadedFrame = -1;
        }

        public int Parts { get; }

        public Vector4[] Data { get; }

        public Raylib_cs.Texture2D Texture { get; }

        public int UploadedFrame { get; set; }
    }
}
