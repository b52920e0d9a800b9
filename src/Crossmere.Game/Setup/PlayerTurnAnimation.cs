using System.Numerics;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Timing;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Match;

namespace Crossmere.Game.Setup;

/// <summary>The turn banner: a stripe in the player's colour slides in with the symbol and the name in capitals.</summary>
public sealed class PlayerTurnAnimation : Component
{
    /// <summary>The match this component takes part in, handed over by the scene builder.</summary>
    public MatchSession? Session;

    public const float SlideSeconds = 0.25f;
    public const float HoldSeconds = 1f;

    public UiImage? playerImage;
    /// <summary>How far the stripe is taken towards black from the player's colour.</summary>
    public const float BannerShade = 0.3f;

    public UiImage? stripe;
    public Vector3 stripeStartPosition = new(1500, 1500, 0);
    public Vector3 stripeEndPosition;
    public TextLabel? text;
    public int turn;

    protected override void OnEnable()
    {
        var gms = Session?.Controller;
        if (gms == null || stripe == null)
            return;
        gms.BloccoInterazione = true;
        stripeEndPosition = stripe.Object.LocalPosition;
        stripeStartPosition = new Vector3(1500, 1500, 0);
        stripe.Object.LocalPosition = stripeStartPosition;
        turn = gms.turn;
        if (playerImage != null)
            playerImage.Sprite = gms.playerSprites[turn];
        // A deeper shade of the player's colour, so that the name on it stays readable at any size.
        stripe.Color = Palette.Darker(gms.playerColors[turn], BannerShade);
        if (text != null)
        {
            text.Text = gms.playerCapitals[turn];
            text.Color = Palette.ReadableTextOn(stripe.Color) with { A = text.Color.A };
        }
        StartSequence(_slides.Rent().Begin(this, gms));
    }

    private readonly RoutinePool<Slide> _slides = new(1);
    /// <summary>The stripe slides in as the symbol and name fade in, holds, and the turn begins.</summary>
    private sealed class Slide : Routine
    {
        private PlayerTurnAnimation? _banner;
        private GameManagerScript? _gms;
        private float _p;
        private bool _holding;

        public Slide Begin(PlayerTurnAnimation banner, GameManagerScript gms)
        {
            _banner = banner;
            _gms = gms;
            _p = 0;
            _holding = false;
            return this;
        }

        public override bool MoveNext()
        {
            var b = _banner!;
            if (_holding)
            {
                _gms!.BloccoInterazione = false;
                _gms.ResetTimer();
                b.Object.SetActive(false);
                return false;
            }

            if (_p >= 1)
            {
                _holding = true;
                Current = Wait.RealSeconds(HoldSeconds);
                return true;
            }

            _p += b.Context.Time.DeltaTime / SlideSeconds;
            b.stripe!.Object.LocalPosition = Vector3.Lerp(b.stripeStartPosition, b.stripeEndPosition, Math.Min(_p, 1f));
            if (b.playerImage != null)
                b.playerImage.Color = b.playerImage.Color with { A = Math.Min(b.playerImage.Color.A + _p, 1f) };
            if (b.text != null)
                b.text.Color = b.text.Color with { A = Math.Min(b.text.Color.A + _p, 1f) };
            Current = Wait.Frame;
            return true;
        }

        protected override void Ended()
        {
            _banner = null;
            _gms = null;
        }
    }
}
