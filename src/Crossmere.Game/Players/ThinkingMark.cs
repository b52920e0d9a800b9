using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;

namespace Crossmere.Game.Players;

/// <summary>Three dots in the thinking player's colour that light up one after another.</summary>
public sealed class ThinkingMark : Component
{
    /// <summary>The match this component takes part in, handed over by the scene builder.</summary>
    public MatchSession? Session;

    public UiImage[] Dots = [];

    private float _time;

    protected override void Update()
    {
        _time += Context.Time.UnscaledDeltaTime;
        var gms = Session?.Controller;
        var colour = gms != null && gms.turn < gms.playerColors.Length
            ? gms.playerColors[gms.turn]
            : Crossmere.Engine.Rendering.Color.White;
        for (var i = 0; i < Dots.Length; i++)
        {
            var wave = MathF.Sin(MathF.Tau * (_time * 1.2f - i * 0.22f));
            Dots[i].Color = colour.WithAlpha(0.3f + 0.7f * MathF.Max(0, wave));
        }
    }
}
