using System.Numerics;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Timing;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;

namespace Crossmere.Game.Setup;

/// <summary>The turn banner: a stripe in the player's colour slides in with the symbol and the name in capitals.</summary>
public sealed class PlayerTurnAnimation : Component
{
    public const float SlideSeconds = 0.25f;
    public const float HoldSeconds = 1f;

    public UiImage? playerImage;
    public UiImage? stripe;
    public Vector3 stripeStartPosition = new(1500, 1500, 0);
    public Vector3 stripeEndPosition;
    public TextLabel? text;
    public int turn;

    protected override void OnEnable()
    {
        var gms = GameManagerScript.sharedInstance;
        if (gms == null || stripe == null)
            return;
        gms.BloccoInterazione = true;
        stripeEndPosition = stripe.Object.LocalPosition;
        stripeStartPosition = new Vector3(1500, 1500, 0);
        stripe.Object.LocalPosition = stripeStartPosition;
        turn = gms.turn;
        if (playerImage != null)
            playerImage.Sprite = gms.playerSprites[turn];
        stripe.Color = gms.playerColors[turn];
        if (text != null)
            text.Text = gms.playerNames[turn].ToUpperInvariant();
        StartSequence(Animate(gms));
    }

    private IEnumerator<Wait> Animate(GameManagerScript gms)
    {
        var p = 0f;
        do
        {
            p += Context.Time.DeltaTime / SlideSeconds;
            stripe!.Object.LocalPosition = Vector3.Lerp(stripeStartPosition, stripeEndPosition, Math.Min(p, 1f));
            if (playerImage != null)
                playerImage.Color = playerImage.Color with { A = Math.Min(playerImage.Color.A + p, 1f) };
            if (text != null)
                text.Color = text.Color with { A = Math.Min(text.Color.A + p, 1f) };
            yield return Wait.Frame;
        }
        while (p < 1);

        yield return Wait.RealSeconds(HoldSeconds);
        gms.BloccoInterazione = false;
        gms.ResetTimer();
        Object.SetActive(false);
    }
}
