using CsCheck;
using Engine.Graphics;
using Testing;

namespace Engine.Tests.Rendering;

/// <summary>
/// Pictures as they may arrive: whatever a PNG or JPEG has been turned into, decoding never throws, and it
/// gives either a texture of the size its header names or no texture and a reason of one line.
/// </summary>
public class PictureDamagePropertyTests
{
    private static readonly Gen<byte[]> Png =
        Gen.Select(Gen.Int[1, 12], Gen.Int[1, 12], Gen.Int, (w, h, seed) =>
        {
            var random = new Random(seed);
            var pixels = new byte[w * h * 4];
            random.NextBytes(pixels);
            return PngEncoder.Encode(Texture.FromPixels(w, h, pixels));
        });

    private static readonly Gen<byte[]> Jpeg = Gen.Const(Convert.FromBase64String(PictureDecoderTests.RedJpeg));

    private static readonly Gen<byte[]> Picture = Gen.OneOf(Png, Jpeg);

    // Damage that keeps the first bytes too, so the decoder itself, not only the signature check, meets it.
    private static readonly Gen<byte[]> Damaged = Gen.OneOf(
        Damage.Of(Picture),
        Picture.SelectMany(p => Damage.BitFlips(p).Select(d => (byte[])[.. p[..Math.Min(8, p.Length)], .. d[Math.Min(8, d.Length)..]])),
        Picture.SelectMany(Damage.Cut));

    [Fact]
    public void A_damaged_picture_decodes_or_is_refused_in_one_line() =>
        SeededProperty.Check(Damaged, DecodesOrRefuses, iterations: 600, stream: 51, print: Damage.Show, shrinkIterations: 0);

    [Fact]
    public void A_picture_cut_at_any_length_is_refused_in_one_line()
    {
        foreach (var picture in new[] { SeededProperty.Draw(Png, stream: 52, index: 0), Convert.FromBase64String(PictureDecoderTests.RedJpeg) })
        {
            foreach (var cut in Damage.Truncations(picture)) DecodesOrRefuses(cut);
        }
    }

    public static TheoryData<string, string> FoundByTheProperties => new()
    {
        // The red JPEG with one bit flipped in its first segment's length: the decoder never came back.
        { "segment longer than the file", "/9j/4AgQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAACAAQDAREAAhEBAxEB/8QAFAABAAAAAAAAAAAAAAAAAAAACP/EABQQAQAAAAAAAAAAAAAAAAAAAAD/xAAVAQEBAAAAAAAAAAAAAAAAAAAICf/EABQRAQAAAAAAAAAAAAAAAAAAAAD/2gAMAwEAAhEDEQA/ABeKa/j/2Q==" },
    };

    // A PNG whose damage sends the header reader back before the start of the data: it threw out of the decoder.
    private const string SeeksBeforeTheStart =
        "89504E470D0A1A0A0000000D4948445200000002000000070806000000227B9C970000004A49444154789C013F00C0FF001A0C466F5D75E4D800AD6765D5F519DBC8002B7C31452B3330383B37F8850000EC5E64005393B30D004A402975CF746C0F00F4BEC24D1E04EB4B00B598FEA846B56A2126AE19FF6CF962290000000049454E44AE426082";

    [Fact]
    public void A_png_that_seeks_before_its_start_is_refused() => DecodesOrRefuses(Convert.FromHexString(SeeksBeforeTheStart));

    [Theory]
    [MemberData(nameof(FoundByTheProperties))]
    public void Shrunk_inputs_the_properties_found(string name, string base64)
    {
        _ = name;
        DecodesOrRefuses(Convert.FromBase64String(base64));
    }

    private static void DecodesOrRefuses(byte[] bytes)
    {
        // Decoding on a worker, so that a picture the decoder never comes back from fails the test instead of stopping the run.
        var decoding = Task.Run(() => (Texture: PictureDecoder.Decode(bytes, out string reason), Error: reason));
        Assert.True(decoding.Wait(TimeSpan.FromSeconds(10)), "decoding never came back from " + Damage.Show(bytes));
        var (texture, error) = decoding.Result;
        if (texture != null)
        {
            Assert.Equal("", error);
            Assert.InRange(texture.Width, 1, PictureLimits.Default.MaxWidth);
            Assert.InRange(texture.Height, 1, PictureLimits.Default.MaxHeight);
            return;
        }
        Assert.NotEqual("", error);
        Damage.AssertOneClearLine(error, longest: 300);
    }
}
