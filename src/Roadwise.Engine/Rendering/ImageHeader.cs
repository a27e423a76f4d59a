using System.Buffers.Binary;

namespace Roadwise.Engine;

/// <summary>Reads the size of a PNG or JPEG from its header, so the game knows it before the host decodes it.</summary>
public static class ImageHeader
{
    public static bool IsPng(ReadOnlySpan<byte> b) => b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G';

    public static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    public static bool TryReadSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        if (IsPng(b) && b.Length >= 24)
        {
            width = BinaryPrimitives.ReadInt32BigEndian(b.Slice(16, 4));
            height = BinaryPrimitives.ReadInt32BigEndian(b.Slice(20, 4));
            return width > 0 && height > 0;
        }
        if (IsJpeg(b))
        {
            var i = 2;
            while (i + 9 < b.Length)
            {
                if (b[i] != 0xFF)
                {
                    return false;
                }
                var marker = b[i + 1];
                var length = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 2, 2));
                // Start-of-frame markers carry the size; C4, C8 and CC are not frames.
                if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
                {
                    height = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 5, 2));
                    width = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 7, 2));
                    return width > 0 && height > 0;
                }
                i += 2 + length;
            }
        }
        return false;
    }
}
