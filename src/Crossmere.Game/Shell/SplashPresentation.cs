using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Timing;
using Crossmere.Engine.Tweening;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Shell;

/// <summary>
/// The splash's presentation: the emblem grows in, the three symbols pop around it and the name
/// fades up; after <see cref="PresentationSeconds"/> it hands over to the splash. A click, a tap,
/// Enter or Space skips straight to the start screen.
/// </summary>
public sealed class SplashPresentation : Component
{
    public const float PresentationSeconds = 2f;

    public GestoreSplashScreen? splash;
    public SceneObject? emblem;
    public UiImage? emblemImage;
    public SceneObject[] symbols = [];
    public TextLabel? title;
    public TextLabel? tagline;

    protected override void Start() => StartSequence(Present());

    protected override void Update()
    {
        var input = Context.Input;
        var tapped = input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began;
        if (tapped || input.PrimaryButtonDown || input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space))
            splash?.CaricaLivello();
    }

    private IEnumerator<Wait> Present()
    {
        if (emblem != null)
        {
            emblem.LocalScale = new Vector3(0.35f, 0.35f, 1);
            emblem.TweenScale(Vector3.One, 0.75f).SetEase(Ease.OutBack);
        }

        if (emblemImage != null)
            emblemImage.TweenColor(Color.White, 0.45f);
        foreach (var s in symbols)
            s.LocalScale = new Vector3(0, 0, 1);
        yield return Wait.Seconds(0.55);
        foreach (var s in symbols)
        {
            s.TweenScale(Vector3.One, 0.4f).SetEase(Ease.OutBack);
            yield return Wait.Seconds(0.2);
        }

        if (title != null)
            title.TweenColor(title.Color.WithAlpha(1), 0.5f);
        yield return Wait.Seconds(0.3);
        if (tagline != null)
            tagline.TweenColor(tagline.Color.WithAlpha(1), 0.5f);
        yield return Wait.Seconds(PresentationSeconds - 0.55 - 0.2 * symbols.Length - 0.3);
        splash?.CambiaLivello();
    }
}
