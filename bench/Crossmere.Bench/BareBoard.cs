/*
 * Opens a window, uploads two textures and a font, and draws the same board for about the given
 * time at 60 frames a second. The recorder is created before the window, told when play begins,
 * and brackets the drawing of each frame; its snapshot supplies the two printed lines. Textures
 * and font are released before the window closes, while their graphics context still exists.
 */
using System.Globalization;
using System.Numerics;
using Crossmere.Desktop.Diagnostics;
using Crossmere.Desktop.Services;
using Raylib_cs;
using Color = Crossmere.Engine.Rendering.Color;

namespace Crossmere.Bench;

/// <summary>
/// The plain program the game is measured against: a Raylib-cs window drawing a similar board
/// (81 cells, 40 symbols, 20 labels in a 72 px font) with no engine, no art and no loading. Prints
/// when its first board was on screen and its peak memory, measured the way the game's
/// <c>--stats</c> measures them.
/// </summary>
internal static class BareBoard
{
    public static int Run(double seconds)
    {
        var clock = FrameStatsRecorder.StartedAtLaunch(capacity: 16);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags for the window's creation must be set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Crossmere bare board");
        Raylib.SetTargetFPS(60);
        var cell = BenchArt.Upload(BenchArt.Disc(128, Color.FromBytes(236, 240, 250)));
        var symbol = BenchArt.Upload(BenchArt.Ring(128, Color.White));
        var fontPath = new FontLocator().FindSansSerif();
        // A null character list makes Raylib load its default set. Without a font file its
        // built-in font serves, which is why only a loaded one is unloaded at the end.
        var font = fontPath is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(fontPath, 72, null!, 0);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var labels = Enumerable.Range(0, 20).Select(i => $"Player {i + 1}   {i * 7} pts").ToArray();

        clock.BeginPlay();
        // 2.5 seconds make 150 frames; zero or less still makes one.
        var frames = (int)Math.Max(1, seconds * 60);
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            clock.BeginFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(10, 14, 34, 255));
            // The layout is 1080 by 1920 units; the smaller ratio keeps it whole in the window. At
            // 540 by 960 the scale is 0.5.
            var scale = Math.Min(Raylib.GetScreenWidth() / 1080f, Raylib.GetScreenHeight() / 1920f);
            Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0, scale));
            for (var i = 0; i < 81; i++)
            {
                // Column and row come from i: cell 40 is in column 4, row 4, at 490, 900. Cells of
                // 96 every 100 units leave a gap of 4.
                var dst = new Rectangle(90 + i % 9 * 100, 500 + i / 9 * 100, 96, 96);
                Raylib.DrawTexturePro(cell, new Rectangle(0, 0, 128, 128), dst, Vector2.Zero, 0, Raylib_cs.Color.White);
                // Even cells from 0 to 78, which makes the 40 symbols.
                if (i % 2 == 0 && i < 80)
                    Raylib.DrawTexturePro(symbol, new Rectangle(0, 0, 128, 128), dst, Vector2.Zero, 0, new Raylib_cs.Color(255, 90, 90, 255));
            }
            for (var i = 0; i < labels.Length; i++)
                Raylib.DrawTextEx(font, labels[i], new Vector2(30 + i % 2 * 520, 40 + i / 2 * 44), 40, 0, Raylib_cs.Color.White);
            Raylib.EndMode2D();
            // Ends before EndDrawing, which swaps buffers and waits for the frame rate, so neither
            // counts as frame work.
            clock.EndFrame(drawn: true);
            Raylib.EndDrawing();
        }

        var stats = clock.Snapshot();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-board-seconds {stats.SecondsToFirstPlayFrame:0.0000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak-resident-bytes {stats.PeakResidentBytes ?? 0}"));
        Raylib.UnloadTexture(cell);
        Raylib.UnloadTexture(symbol);
        if (fontPath is not null)
            Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return 0;
    }
}
