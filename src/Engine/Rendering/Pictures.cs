using StbImageSharp;

namespace Engine;

/// <summary>
/// Pictures from PNG or JPEG bytes (a download, a file), decoded into RGBA pixels, row 0 at the top.
/// The size is read from the header first, so a picture larger than <see cref="MaxSide"/> on a side
/// is refused before any pixel is decoded (a 4096 × 4096 picture already takes 64 MiB).
/// </summary>
public static class Pictures
{
    public const int MaxSide = 4096;

    static readonly byte[] PngMagic = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPngOrJpeg(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(PngMagic) || (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF);

    /// <summary>
    /// The size a PNG (its IHDR) or a JPEG (its first start-of-frame) declares, read without decoding
    /// anything; null when the header is cut short or missing.
    /// </summary>
    public static (int Width, int Height)? Size(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(PngMagic))
        {
            if (bytes.Length < 24 || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8)) return null;
            return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes[16..]), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes[20..]));
        }
        if (!IsPngOrJpeg(bytes)) return null;
        int at = 2;
        while (at + 4 <= bytes.Length)
        {
            if (bytes[at] != 0xFF) return null;
            byte marker = bytes[at + 1];
            if (marker == 0xFF) { at++; continue; }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { at += 2; continue; }
            int length = bytes[at + 2] << 8 | bytes[at + 3];
            if (length < 2) return null;
            bool frame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (frame)
            {
                if (at + 9 > bytes.Length) return null;
                return (bytes[at + 7] << 8 | bytes[at + 8], bytes[at + 5] << 8 | bytes[at + 6]);
            }
            if (marker == 0xDA) return null;
            at += 2 + length;
        }
        return null;
    }

    /// <summary>The picture in <paramref name="bytes"/>, or false with a short reason.</summary>
    public static bool TryDecode(string name, byte[] bytes, out Sprite? picture, out string error, int maxSide = MaxSide)
    {
        picture = null;
        if (!IsPngOrJpeg(bytes))
        {
            error = "not a PNG or JPEG picture";
            return false;
        }
        try
        {
            if (Size(bytes) is not var (width, height))
            {
                error = "its header does not read";
                return false;
            }
            if (width <= 0 || height <= 0 || width > maxSide || height > maxSide)
            {
                error = $"{width} x {height} pixels is beyond {maxSide} x {maxSide}";
                return false;
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width != width || image.Height != height || image.Data.Length != image.Width * image.Height * 4)
            {
                error = "it decodes to another size than its header says";
                return false;
            }
            picture = new Sprite(name, image.Width, image.Height, image.Data);
            error = "";
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException or EndOfStreamException or IOException)
        {
            error = $"it does not decode ({e.Message})";
            return false;
        }
    }
}
