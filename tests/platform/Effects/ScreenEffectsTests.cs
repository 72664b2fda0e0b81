/*
 * Checks effects that change with time against a count of frames of 1/60 s. Each test builds a
 * scene through SceneFixture, whose builder hands the component out to a local variable, and runs
 * one frame before using it. It then starts the effect and checks the value at once, part of the
 * way through and after the end.
 */
using System.Numerics;
using KnifeOrbit.Platform.Effects;
using KnifeOrbit.Platform.Rendering;
using KnifeOrbit.Platform.Tests.Rendering;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Platform.Tests.Effects;

/// <summary>The timed effects: a renderer's flash, the screen's flash and fade, floating texts.</summary>
[Collection("Runtime")]
public class ScreenEffectsTests
{
    [Fact]
    public void RendererFlash_TintsTheDrawnColourAndFadesBack_WithoutTouchingItsColour()
    {
        MeshRenderer renderer = null!;
        var scene = new SceneFixture((runtime, roots) =>
        {
            var o = new SceneObject(runtime, "Enemy");
            renderer = o.AddComponent<MeshRenderer>();
            renderer.Color = new Rgba(0.2f, 0.2f, 0.2f, 1f);
            roots.Add(o);
        });
        scene.Frames(1);
        renderer.Flash(Rgba.White, 0.5f);

        Assert.Equal(new Rgba(1, 1, 1, 1), renderer.DrawColor);
        scene.Frames(15);
        Assert.Equal(0.5f, renderer.FlashAmount, 2);
        // The drawn colour is mixed from the renderer's own 0.2 and the flash's 1 by the flash
        // amount: 0.2 + 0.5 × 0.8 = 0.6.
        Assert.Equal(0.6f, renderer.DrawColor.R, 2);
        scene.Frames(16);
        Assert.Equal(renderer.Color, renderer.DrawColor);
        Assert.Equal(new Rgba(0.2f, 0.2f, 0.2f, 1f), renderer.Color);
    }

    [Fact]
    public void ScreenFlash_ShowsAtOnceAndClears_FadeHolds_StrengthScales()
    {
        ScreenFlash flash = null!;
        Image image = null!;
        var scene = new SceneFixture((runtime, roots) =>
        {
            var o = new SceneObject(runtime, "Flash");
            image = o.AddComponent<Image>();
            flash = o.AddComponent<ScreenFlash>();
            roots.Add(o);
        });
        scene.Frames(1);
        Assert.Equal(0f, image.Color.A);

        flash.Flash(new Rgba(1, 0, 0, 0.8f), 0.4f);
        Assert.Equal(0.8f, image.Color.A, 3);
        scene.Frames(12);
        Assert.InRange(image.Color.A, 0.01f, 0.5f);
        scene.Frames(13);
        Assert.Equal(0f, image.Color.A);

        flash.FadeTo(new Rgba(0, 0, 0, 0.5f), 0.5f);
        // The fade takes 30 frames; the other 30 show that its end value stays.
        scene.Frames(60);
        Assert.Equal(0.5f, image.Color.A, 3);

        flash.Clear();
        flash.Strength = 0.5f;
        flash.Flash(new Rgba(1, 0, 0, 0.8f), 0.4f);
        // Strength scales the alpha, 0.8 × 0.5 = 0.4, and the image shows it before another frame
        // runs.
        Assert.Equal(0.4f, image.Color.A, 3);
    }

    [Fact]
    public void FloatingText_RisesFadesAndGoes_AndAFullSetReusesTheOldestSlot()
    {
        FloatingTexts texts = null!;
        var scene = new SceneFixture((runtime, roots) =>
        {
            var o = new SceneObject(runtime, "Texts");
            texts = o.AddComponent<FloatingTexts>();
            texts.Lifetime = 1f;
            texts.Rise = 2f;
            roots.Add(o);
        });
        scene.Frames(1);
        texts.Show("+1", new Vector3(0, 1, 0), Rgba.White);
        Assert.Equal(new Vector3(0, 1, 0), texts.Get(0).Position);

        scene.Frames(48);
        var late = texts.Get(0);
        // At 0.8 of its life a steady rise would be at 1 + 0.8 × 2 = 2.6, so the range asks for a
        // rise that is fast at first and then slows.
        Assert.InRange(late.Position.Y, 2.8f, 3f);
        Assert.InRange(late.Color.A, 0.01f, 0.5f);
        scene.Frames(13);
        Assert.Equal(0, texts.Count);

        // 17 texts one frame apart span under 0.3 s of a one-second life, so none expires and the
        // last has to take a slot in use.
        for (var i = 0; i < 17; i++)
        {
            texts.Show(i == 16 ? "last" : "+1", Vector3.Zero, Rgba.White);
            scene.Frames(1);
        }

        Assert.Equal(16, texts.Count);
        var found = false;
        for (var i = 0; i < texts.Count; i++)
        {
            found |= texts.Get(i).Text == "last";
        }

        Assert.True(found);
    }
}
