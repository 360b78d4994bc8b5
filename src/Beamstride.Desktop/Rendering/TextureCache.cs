using Raylib_cs;
using EngineTexture = Beamstride.Engine.Rendering.Texture2D;

namespace Beamstride.Desktop.Rendering;

/// <summary>GPU copies of the engine's textures: uploaded on first use, again when changed, freed when unused for a while.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int FramesKept = 600;
    private readonly Dictionary<EngineTexture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = new();

    public int Count => _textures.Count;

    /// <summary>The GL texture id; the engine's rows go bottom up, which is how GL counts them too.</summary>
    public uint Get(EngineTexture texture, long frame)
    {
        if (!_textures.TryGetValue(texture, out var entry))
        {
            uint id;
            fixed (byte* pixels = texture.Pixels)
            {
                id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            }

            // Linear filtering and clamped edges: sprites are drawn scaled and must not bleed at their borders.
            Rlgl.TextureParameters(id, 0x2801 /* min filter */, 0x2601 /* linear */);
            Rlgl.TextureParameters(id, 0x2800 /* mag filter */, 0x2601);
            Rlgl.TextureParameters(id, 0x2802 /* wrap s */, 0x812F /* clamp to edge */);
            Rlgl.TextureParameters(id, 0x2803 /* wrap t */, 0x812F);
            entry = new Entry { Id = id, Version = texture.Version };
            _textures[texture] = entry;
        }
        else if (entry.Version != texture.Version)
        {
            fixed (byte* pixels = texture.Pixels)
            {
                Rlgl.UpdateTexture(entry.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
            }

            entry.Version = texture.Version;
        }

        entry.LastUsedFrame = frame;
        return entry.Id;
    }

    public void Sweep(long frame)
    {
        foreach (var (texture, entry) in _textures)
        {
            if (frame - entry.LastUsedFrame > FramesKept)
            {
                _stale.Add(texture);
            }
        }

        foreach (var texture in _stale)
        {
            Rlgl.UnloadTexture(_textures[texture].Id);
            _textures.Remove(texture);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values)
        {
            Rlgl.UnloadTexture(entry.Id);
        }

        _textures.Clear();
    }

    private sealed class Entry
    {
        public uint Id;
        public int Version;
        public long LastUsedFrame;
    }
}
