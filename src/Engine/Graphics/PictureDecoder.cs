using StbImageSharp;

namespace Engine.Graphics;

/// <summary>
/// How big a picture from outside may be. The header's size is checked before any pixel memory is taken,
/// so a small file that claims a huge picture (a decompression bomb) costs nothing.
/// </summary>
public sealed record PictureLimits
{
    public static PictureLimits Default { get; } = new();

    public int MaxWidth { get; init; } = 4096;

    public int MaxHeight { get; init; } = 4096;

    /// <summary>The most memory the decoded pixels may take, at 4 bytes a pixel.</summary>
    public long MaxPixelBytes { get; init; } = 32L * 1024 * 1024;
}

/// <summary>Turns PNG and JPEG bytes into textures; anything else, or anything over the limits, is refused with a reason.</summary>
public static class PictureDecoder
{
    /// <summary>The decoded picture, or null with the reason in <paramref name="error"/>.</summary>
    public static Texture? Decode(byte[] data, out string error, PictureLimits? limits = null, string name = "picture")
    {
        limits ??= PictureLimits.Default;
        error = "";
        if (!IsPng(data) && !IsJpeg(data))
        {
            error = "not a PNG or JPEG picture";
            return null;
        }
        if (IsJpeg(data) && !JpegSegmentsFit(data))
        {
            // The decoder never returns from some JPEGs whose segments run past the end of the data.
            error = "the picture's header cannot be read";
            return null;
        }
        ImageInfo? info;
        try
        {
            using var header = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(header);
        }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentException or IOException)
        {
            info = null;
        }
        if (info is not { } found || found.Width <= 0 || found.Height <= 0)
        {
            error = "the picture's header cannot be read";
            return null;
        }
        long pixelBytes = (long)found.Width * found.Height * 4;
        if (found.Width > limits.MaxWidth || found.Height > limits.MaxHeight || pixelBytes > limits.MaxPixelBytes)
        {
            error = $"the picture is {found.Width}x{found.Height}, over the limit of {limits.MaxWidth}x{limits.MaxHeight} and {limits.MaxPixelBytes} bytes of pixels";
            return null;
        }
        try
        {
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (image.Width != found.Width || image.Height != found.Height || image.Data.Length != pixelBytes)
            {
                error = "the picture's pixels do not match its header";
                return null;
            }
            return Texture.FromPixels(image.Width, image.Height, image.Data, name);
        }
        // The decoder reports broken data with whatever exception its C origins lead to.
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentException or OverflowException or IOException)
        {
            // Its messages may quote the damaged bytes, NULs included.
            error = $"the picture cannot be decoded: {Engine.Platform.LogText.Shown(e.Message, 200)}";
            return null;
        }
    }

    private static bool IsPng(byte[] d) => d.Length >= 8 && d[0] == 0x89 && d[1] == (byte)'P' && d[2] == (byte)'N' && d[3] == (byte)'G';

    /// <summary>Every marker segment up to the start of the scan is whole and within the data.</summary>
    private static bool JpegSegmentsFit(byte[] d)
    {
        int at = 2;
        while (true)
        {
            if (at >= d.Length || d[at] != 0xFF) return false;
            while (at < d.Length && d[at] == 0xFF) at++;
            if (at >= d.Length) return false;
            byte marker = d[at++];
            // Markers that stand alone: restarts and the temporary marker.
            if (marker is >= 0xD0 and <= 0xD7 or 0x01) continue;
            if (marker is 0xD8 or 0xD9 or 0x00 || at + 2 > d.Length) return false;
            int length = (d[at] << 8) | d[at + 1];
            if (length < 2 || at + length > d.Length) return false;
            at += length;
            if (marker == 0xDA) return true;
        }
    }

    private static bool IsJpeg(byte[] d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;
}
