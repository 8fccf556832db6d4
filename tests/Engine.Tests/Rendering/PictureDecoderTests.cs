/*
 * Drives PictureDecoder with PNGs made by PngEncoder, a fixed JPEG and bytes that are not a whole
 * picture. Good input must give a texture of the right size and colours; refused input must give
 * null and a reason through the out parameter. Size limits are checked with a forged header, by
 * measuring what the refusal allocates, and with limits passed in by the caller. RedJpeg is shared
 * with the damage property tests.
 */
using System.Buffers.Binary;
using Engine.Graphics;

namespace Engine.Tests.Rendering;

public sealed class PictureDecoderTests
{
    // A 4 x 2 red JPEG.
    internal const string RedJpeg = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAACAAQDAREAAhEBAxEB/8QAFAABAAAAAAAAAAAAAAAAAAAACP/EABQQAQAAAAAAAAAAAAAAAAAAAAD/xAAVAQEBAAAAAAAAAAAAAAAAAAAICf/EABQRAQAAAAAAAAAAAAAAAAAAAAD/2gAMAwEAAhEDEQA/ABeKa/j/2Q==";

    [Fact]
    public void A_png_comes_back_with_its_size_and_every_pixel()
    {
        var source = new Texture(3, 2);
        for (int y = 0; y < 2; y++)
        {
            // Red follows x, green follows y and alpha falls with x, so swapped axes, rows or
            // channels show up. Pixel (2, 1), for example, is 160, 200, 13, 135.
            for (int x = 0; x < 3; x++) source.SetPixel(x, y, Color.FromBytes((byte)(x * 80), (byte)(y * 200), (byte)(10 + x + y), (byte)(255 - x * 60)));
        }

        var decoded = PictureDecoder.Decode(PngEncoder.Encode(source), out string error);

        // The decoder's own reason becomes the failure message.
        Assert.True(decoded != null, error);
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(source.Pixels.ToArray(), decoded.Pixels.ToArray());
    }

    [Fact]
    public void A_jpeg_comes_back_with_its_size_and_colour()
    {
        var decoded = PictureDecoder.Decode(Convert.FromBase64String(RedJpeg), out string error);

        Assert.True(decoded != null, error);
        Assert.Equal((4, 2), (decoded.Width, decoded.Height));
        var (r, g, b, a) = decoded.GetPixel(3, 1).ToBytes();
        // JPEG is lossy, so the colour is held to a range; alpha must be exactly 255, as the
        // format carries none.
        Assert.True(r > 240 && g < 15 && b < 15 && a == 255, $"{r} {g} {b} {a}");
    }

    [Theory]
    [InlineData(9000, 10, "over the limit")]
    [InlineData(10, 9000, "over the limit")]
    [InlineData(4000, 4000, "over the limit")]  // within each edge, but 64 MB of pixels
    public void A_picture_bigger_than_the_limits_is_refused_from_its_header_before_its_pixels_are_made(int width, int height, string reason)
    {
        byte[] bomb = PngHeaderOnly(width, height);
        // The counter belongs to this thread and is read after the forged file is built, so the
        // difference covers the decode call alone.
        long before = GC.GetAllocatedBytesForCurrentThread();

        var decoded = PictureDecoder.Decode(bomb, out string error);

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(decoded);
        Assert.Contains(reason, error);
        // A 4000 x 4000 picture needs 64,000,000 bytes at four a pixel, so staying under a million
        // shows the pixel buffer was not made first.
        Assert.True(allocated < 1_000_000, $"{allocated} bytes were allocated to refuse it");
    }

    [Fact]
    public void A_picture_within_the_limits_of_the_asker_decodes()
    {
        var source = new Texture(64, 64);
        // The first picture meets all three limits exactly (64 * 64 * 4 = 16,384 bytes), so the
        // limits are inclusive. One more column breaks both the width and the byte limit.
        var limits = new PictureLimits { MaxWidth = 64, MaxHeight = 64, MaxPixelBytes = 64 * 64 * 4 };
        Assert.NotNull(PictureDecoder.Decode(PngEncoder.Encode(source), out _, limits));
        Assert.Null(PictureDecoder.Decode(PngEncoder.Encode(new Texture(65, 64)), out _, limits));
    }

    [Theory]
    [InlineData("text")]
    [InlineData("gif")]
    [InlineData("cut png")]
    [InlineData("empty")]
    public void Bytes_that_are_not_a_whole_png_or_jpeg_give_no_texture_and_a_reason(string kind)
    {
        byte[] png = PngEncoder.Encode(new Texture(8, 8));
        // A PNG's closing chunk is 12 bytes long, so cutting 20 also reaches into the chunk before
        // it.
        byte[] data = kind switch
        {
            "text" => "{\"games\":[]}"u8.ToArray(),
            "gif" => "GIF89a\x01\x00\x01\x00"u8.ToArray(),
            "cut png" => png[..(png.Length - 20)],
            _ => [],
        };

        var decoded = PictureDecoder.Decode(data, out string error);

        Assert.Null(decoded);
        Assert.NotEqual("", error);
    }

    /// <summary>A PNG whose header claims a size and whose data is a few bytes: a decompression bomb's outline.</summary>
    private static byte[] PngHeaderOnly(int width, int height)
    {
        var texture = new Texture(1, 1);
        byte[] real = PngEncoder.Encode(texture);
        // The header chunk follows the 8-byte signature and its 8-byte length and type.
        BinaryPrimitives.WriteInt32BigEndian(real.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(real.AsSpan(20), height);
        // The decoder does not check chunk sums, so the old one may stay.
        return real;
    }
}
