/*
 * Checks the drawn pictures by reading their pixels. Each named picture is made afresh and tested
 * for clear corners and a sensible painted share, while the shared ones are tested for being a
 * single object and for the colour that a car id picks.
 */
using Engine.Graphics;

namespace Game.Tests.Content;

public class PicturesTests
{
    public static TheoryData<string> Names => new(Pictures.All.Select(p => p.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_picture_is_drawn_inside_a_transparent_margin(string name)
    {
        var texture = Pictures.All.Single(p => p.Name == name).Make();

        Assert.Equal(0f, texture.GetPixel(0, 0).A);
        Assert.Equal(0f, texture.GetPixel(texture.Width - 1, texture.Height - 1).A);
        int painted = 0;
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                // Faint edge pixels with an alpha of 0.2 or less do not count as painted.
                if (texture.GetPixel(x, y).A > 0.2f) painted++;
            }
        }
        // A real shape covers a good part of its square, not a speck and not all of it.
        float share = painted / (float)(texture.Width * texture.Height);
        Assert.InRange(share, 0.05f, 0.85f);
    }

    [Fact]
    public void Pictures_are_made_once_and_shared()
    {
        Assert.Same(Pictures.Coin, Pictures.Coin);
        Assert.Equal(1, Pictures.Coin.Version);
    }

    [Fact]
    public void Car_ids_pick_their_colours_and_wrap_round()
    {
        // Ids 1 and 5 give the very same texture, so the colours repeat after four ids.
        Assert.Same(Pictures.Car(1), Pictures.Car(5));
        var blue = Pictures.Car(0);
        // Samples the middle column at 68 percent of the height, where the body colour is
        // expected.
        var centre = blue.GetPixel(blue.Width / 2, (int)(blue.Height * 0.68f));
        Assert.True(centre.B > centre.R, $"car 0 should be blue, got {centre}");
    }
}
