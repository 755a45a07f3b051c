using System.Buffers.Binary;

namespace Bramlot.Desktop;

/// <summary>
/// The Windows icon file format (.ico) for pictures stored as PNG, which Windows reads at every
/// size since Vista: a six-byte header, a sixteen-byte entry per picture naming its size and
/// where its bytes start, then the pictures one after the other.
/// </summary>
public static class IcoFile
{
    private const int HeaderBytes = 6;
    private const int EntryBytes = 16;

    /// <summary>An icon file holding <paramref name="pictures"/>, square PNGs of 1 to 256 pixels, in the order given.</summary>
    public static byte[] Compose(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var total = HeaderBytes + (EntryBytes * pictures.Count);
        foreach (var (size, png) in pictures)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 256);
            total += png.Length;
        }

        var file = new byte[total];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)pictures.Count);
        var offset = HeaderBytes + (EntryBytes * pictures.Count);
        for (var i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            var entry = span.Slice(HeaderBytes + (EntryBytes * i), EntryBytes);

            // One byte each for width and height: 0 stands for 256.
            entry[0] = (byte)(size & 0xFF);
            entry[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }

        return file;
    }
}
