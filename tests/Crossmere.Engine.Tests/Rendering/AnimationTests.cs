/*
 * Checks how keyed looks are sampled over time and applied to a sprite renderer. Play selects a
 * look, Advance moves its time by hand, and the controller writes the sampled scale, rotation,
 * tint and picture into the renderer's separate look values. The game's own settings on the
 * renderer are kept apart from those values, so replacing a look can reset them without losing
 * what the game chose.
 */
using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Tests.Rendering;

public class AnimationTests
{
    /// <summary>
    /// The object belongs to no scene, so no frame loop runs it and time passes only through
    /// Advance.
    /// </summary>
    private static (AnimationController Anim, SpriteRenderer Sprite) Make()
    {
        var obj = new SceneObject("user_o");
        var sr = obj.AddComponent<SpriteRenderer>();
        var anim = obj.AddComponent<AnimationController>();
        return (anim, sr);
    }

    [Fact]
    public void A_looping_look_samples_between_keys_and_wraps()
    {
        var (anim, sr) = Make();
        anim.AddLook(new AnimationLook("idle").Scale(0, 1f).Scale(0.5f, 1.2f).Scale(1f, 1f));
        anim.Play("idle");
        Assert.Equal("idle", anim.CurrentState);
        // 0.25 s is halfway between the keys at 0 (1.0) and 0.5 (1.2), which gives 1.1.
        anim.Advance(0.25f);
        Assert.Equal(1.1f, sr.LookScale.X, 4);
        anim.Advance(1.0f); // 1.25 s: a quarter into the second cycle
        Assert.Equal(1.1f, sr.LookScale.Y, 4);
        Assert.True(anim.IsPlaying);
    }

    [Fact]
    public void A_one_shot_look_holds_its_last_value_and_a_new_look_starts_clean()
    {
        var (anim, sr) = Make();
        sr.Color = new Color(0, 0, 1);
        var frameA = new Sprite(new PixelImage(2, 2));
        var frameB = new Sprite(new PixelImage(2, 2));
        // Tint and rotation blend between keys, but pictures switch: at 0.1 s frameA is still
        // drawn because the next key is at 0.2 s.
        var row = new AnimationLook("row", loop: false)
            .Tint(0, Color.White).Tint(0.4f, new Color(1, 1, 1, 0.5f))
            .Rotation(0, 0).Rotation(0.4f, 90)
            .Frame(0, frameA).Frame(0.2f, frameB);
        anim.Play(row);
        anim.Advance(0.1f);
        Assert.Same(frameA, sr.DrawnSprite);
        // Goes far past the last key at 0.4 s; without looping the look stops there and keeps its
        // end values.
        anim.Advance(5f);
        Assert.False(anim.IsPlaying);
        Assert.Same(frameB, sr.DrawnSprite);
        Assert.Equal(90f, sr.LookRotation, 4);
        // The look's tint multiplies the game's own colour, which stays as the game set it.
        Assert.Equal(new Color(0, 0, 1, 0.5f), sr.DrawnColor);
        Assert.Equal(new Color(0, 0, 1), sr.Color);

        anim.Play(new AnimationLook("idle").Scale(0, 1.1f));
        // The new look has no rotation or picture keys, so these must return to neutral and not
        // keep 90 degrees and frameB from the previous look.
        Assert.Equal(0f, sr.LookRotation);
        Assert.Null(sr.LookSprite);
        Assert.Equal(new Vector2(1.1f), sr.LookScale);
        Assert.Throws<KeyNotFoundException>(() => anim.Play("missing"));
    }
}
