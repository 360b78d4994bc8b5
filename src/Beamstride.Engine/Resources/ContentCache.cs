using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Beamstride.Engine.Resources;

/// <summary>
/// Content that takes long to make (synthesised sounds, painted pictures, the font atlas) kept in
/// files between launches, so that later starts read it back instead of making it again.
/// </summary>
/// <remarks>
/// Every file carries the cache's key (the build's version and a hash of the code that makes the
/// content) and a checksum of what it holds. A file written by another build, cut short or damaged
/// reads as missing, so the content is made afresh and the file written again; nothing here ever
/// throws for a bad or unreadable file, because a cache is only ever a shortcut. Writes go to a file
/// of their own and are then moved into place, so two copies of the game writing the same entry at
/// once leave one whole file. Safe to use from several threads.
/// </remarks>
public sealed class ContentCache
{
    private static readonly byte[] s_magic = "BSCACHE1"u8.ToArray();

    private readonly byte[] _key;

    public ContentCache(string folder, string key)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(key);
        Folder = Path.GetFullPath(folder);
        Key = key;
        _key = Encoding.UTF8.GetBytes(key);
    }

    public string Folder { get; }

    /// <summary>What a file must have been written under to be read back.</summary>
    public string Key { get; }

    /// <summary>The kept bytes of <paramref name="name"/>, or null when there is no usable copy.</summary>
    public byte[]? Read(string name)
    {
        byte[] file;
        try
        {
            var path = PathOf(name);
            if (!File.Exists(path))
            {
                return null;
            }

            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }

        return Unwrap(file);
    }

    /// <summary>Keeps <paramref name="payload"/> as <paramref name="name"/>; false (and nothing left behind) when the folder cannot be written.</summary>
    public bool Write(string name, ReadOnlySpan<byte> payload)
    {
        var path = PathOf(name);
        var temporary = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.{Guid.NewGuid():N}.part";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                Span<byte> number = stackalloc byte[8];
                stream.Write(s_magic);
                BinaryPrimitives.WriteInt32LittleEndian(number, _key.Length);
                stream.Write(number[..4]);
                stream.Write(_key);
                BinaryPrimitives.WriteInt64LittleEndian(number, payload.Length);
                stream.Write(number);
                stream.Write(payload);
                BinaryPrimitives.WriteUInt64LittleEndian(number, Checksum(payload));
                stream.Write(number);
            }

            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>Reads samples kept by <see cref="WriteFloats"/>; null when there is no usable copy.</summary>
    public float[]? ReadFloats(string name)
    {
        var bytes = Read(name);
        if (bytes is null || bytes.Length % sizeof(float) != 0)
        {
            return null;
        }

        var values = new float[bytes.Length / sizeof(float)];
        bytes.CopyTo(MemoryMarshal.AsBytes(values.AsSpan()));
        return values;
    }

    public bool WriteFloats(string name, ReadOnlySpan<float> values) => Write(name, MemoryMarshal.AsBytes(values));

    /// <summary>The file that holds <paramref name="name"/>: names are the content's own (letters, digits, '/', '-', '.').</summary>
    public string PathOf(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var safe = new StringBuilder(name.Length + 4);
        foreach (var c in name)
        {
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '.' ? c : '_');
        }

        return Path.Combine(Folder, safe.Append(".bin").ToString());
    }

    private byte[]? Unwrap(byte[] file)
    {
        var span = file.AsSpan();
        if (span.Length < s_magic.Length + 4 || !span[..s_magic.Length].SequenceEqual(s_magic))
        {
            return null;
        }

        span = span[s_magic.Length..];
        var keyLength = BinaryPrimitives.ReadInt32LittleEndian(span);
        span = span[4..];
        if (keyLength != _key.Length || span.Length < keyLength + 8 || !span[..keyLength].SequenceEqual(_key))
        {
            return null;
        }

        span = span[keyLength..];
        var length = BinaryPrimitives.ReadInt64LittleEndian(span);
        span = span[8..];
        if (length < 0 || length != span.Length - 8)
        {
            return null;
        }

        var payload = span[..(int)length];
        if (BinaryPrimitives.ReadUInt64LittleEndian(span[(int)length..]) != Checksum(payload))
        {
            return null;
        }

        return payload.ToArray();
    }

    /// <summary>FNV-1a over 64-bit words then the tail bytes: cheap on megabytes of samples and sure to notice damage.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong prime = 1099511628211UL;
        var hash = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var word in words)
        {
            hash = (hash ^ word) * prime;
        }

        foreach (var b in data[(words.Length * sizeof(ulong))..])
        {
            hash = (hash ^ b) * prime;
        }

        return hash ^ (ulong)data.Length;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray part file is harmless; the next write uses a name of its own.
        }
    }
}
