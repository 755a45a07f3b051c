/*
 * Checks the generated art of the round virtual pad: first the alpha of the disc texture at chosen
 * pixels, then that both pad images receive their named sprites.
 */
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Input;

namespace Bramlot.Game.Tests.Input;

public sealed class CircularVirtualPadCreatorTests
{
    [Fact]
    public void The_disc_is_solid_inside_fades_over_its_last_two_pixels_and_is_clear_outside()
    {
        // The centre is at pixel 128 and the radius is 120, so the fade runs from 118 to 120. At
        // distance 119 it is half done and alpha is 0.6 × 0.5 = 0.3; at 120 it is 0. The corner
        // lies about 181 pixels out.
        var t = CircularVirtualPadCreator.CreateCircleTexture(256, 120f, new Color(0.2f, 0.3f, 0.8f, 0.6f));
        Assert.Equal(0.6f, t.GetPixel(128, 128).A, 2);
        Assert.Equal(0.3f, t.GetPixel(128 + 119, 128).A, 2);
        Assert.Equal(0f, t.GetPixel(128 + 120, 128).A, 2);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), t.GetPixel(0, 0));
    }

    [Fact]
    public void Creating_the_sprites_puts_them_on_both_images_and_says_so()
    {
        using var scene = new ControlsScene();
        var creator = scene.Engine.FindObjectOfType<CircularVirtualPadCreator>()!;
        creator.CreateCircularSprites();
        Assert.Equal("VirtualPad_Background", creator.backgroundImage!.Sprite!.Name);
        Assert.Equal("VirtualPad_Handle", creator.handleImage!.Sprite!.Name);
        Assert.Equal(Image.ImageType.Simple, creator.handleImage.Type);
        Assert.True(scene.Host.LogSink.Contains("[CircularVirtualPadCreator] Circular Virtual Pad sprites created successfully!"));
    }
}
