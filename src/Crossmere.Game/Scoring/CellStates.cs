using Crossmere.Engine.Audio;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Game.Scoring;

/// <summary>
/// The looks of a placed symbol: idle when placed, highlighted in a pair, the line look once a
/// scored line sweeps it. A symbol only moves forward through these.
/// </summary>
public sealed class CellStates : Component
{
    public const int New = -1, Idle = 0, Selected = 1, Row = 2;

    public AnimationLook? idleAnimator;
    public AnimationLook? selectedAnimator;
    public AnimationLook? rowAnimator;
    public Sprite? rowBackground;
    public AudioClip? idle;
    public AudioClip? selected;
    public AudioClip? row;
    public Color colore = Color.White;
    public AudioSource? audioSource;
    public int state = New;

    /// <summary>Changes of look make no sound while this is true (a position built at once).</summary>
    public bool Quiet;

    protected override void Awake() => audioSource = Object.GetComponent<AudioSource>();

    private bool SoundAllowed => Context.Settings.GetInt("sfx", 0) == 1;

    public void idleState()
    {
        if (state != New)
            return;
        Look(idleAnimator, colore);
        Sound(idle);
        state = Idle;
    }

    public void selectedState()
    {
        if (state != Idle)
            return;
        Look(selectedAnimator, colore);
        Sound(selected);
        state = Selected;
    }

    public void rowState()
    {
        Sound(row);
        if (state == Row)
            return;
        Look(rowAnimator, Color.White);
        state = Row;
        ShowRowTile();
    }

    /// <summary>Lays the line look's tile, in the player's colour, on the cell under a symbol in a scored line.</summary>
    public void ShowRowTile()
    {
        var cell = Object.Parent?.GetComponent<SpriteRenderer>();
        if (state != Row || cell == null || rowBackground == null)
            return;
        cell.Sprite = rowBackground;
        cell.Color = colore;
    }

    /// <summary>
    /// Shows <paramref name="look"/> (one of the states above) as it stands once its animation has
    /// played, without a sound: an undo puts back what a symbol looked like before the move.
    /// </summary>
    public void Restore(int look)
    {
        if (look == state)
            return;
        var animator = look switch { Idle => idleAnimator, Selected => selectedAnimator, Row => rowAnimator, _ => null };
        if (animator == null)
        {
            Forget();
            return;
        }

        Look(animator, look == Row ? Color.White : colore);
        if (!animator.Loop)
            Object.GetComponent<AnimationController>()?.Advance(animator.Duration);
        state = look;
    }

    /// <summary>Back to a symbol never placed, as it goes back into the stock.</summary>
    public void Forget()
    {
        Object.GetComponent<AnimationController>()?.Stop();
        var sprite = Object.GetComponent<SpriteRenderer>();
        if (sprite != null)
            sprite.Color = colore;
        state = New;
    }

    private void Look(AnimationLook? look, Color tint)
    {
        if (look != null)
            Object.GetComponent<AnimationController>()?.Play(look);
        var sprite = Object.GetComponent<SpriteRenderer>();
        if (sprite != null)
            sprite.Color = tint;
    }

    private void Sound(AudioClip? clip)
    {
        audioSource ??= Object.GetComponent<AudioSource>();
        if (audioSource == null)
            return;
        audioSource.Clip = clip;
        if (SoundAllowed && clip != null && !Quiet)
            audioSource.Play();
    }
}
