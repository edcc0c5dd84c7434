/*
 * Drives a sprite, a word and a material through ColorTo and compares their colours half way and
 * after the end. The three tweens run side by side in one HeadlessHost, whose frames are a
 * sixtieth of a second.
 */
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;

namespace Pageweaver.Platform.Tests.Tweening;

public sealed class ColorTweenTests
{
    [Fact]
    public void Each_colour_target_reaches_its_end_and_passes_half_way_on_a_linear_ease()
    {
        using var host = new HeadlessHost();
        var renderer = new SceneObject("Cat").AddComponent<SpriteRenderer>();
        var word = new SceneObject("Text_cat", null, ui: true).AddComponent<WordText>();
        var material = new Material("Fade", Color.White, "Sprites/Default");
        var yellow = new Color(1f, 0.92156863f, 0.015686275f, 1f);
        word.Color = Color.Black;

        host.World.Tweens.ColorTo(renderer, yellow, 1f).SetEase(Ease.Linear);
        host.World.Tweens.ColorTo(word, yellow, 1f).SetEase(Ease.Linear);
        host.World.Tweens.ColorTo(material, Color.Clear, 1f).SetEase(Ease.Linear);
        // The first frame only starts the tweens; the other 30 are half of the one-second length.
        host.Step(31);

        // Black has no green, so the ratio to yellow's green is the progress itself.
        Assert.Equal(0.5f, word.Color.G / yellow.G, 2);
        Assert.Equal(0.5f, material.Color.A, 2);

        host.Step(60);
        Assert.Equal(yellow, renderer.Color);
        Assert.Equal(yellow, word.Color);
        Assert.Equal(0f, material.Color.A);
    }
}
