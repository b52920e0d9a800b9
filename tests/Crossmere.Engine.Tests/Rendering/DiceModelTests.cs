/*
 * Checks which faces of a dice cube are visible, in what order they are drawn, and where the
 * resulting quads land. Rotations are given as Euler angles in degrees, and the camera looks along
 * +Z from z = -10, so an unturned cube shows its negative Z face. GetVisibleFaces and FacingCamera
 * answer by geometry, while Draw turns the same faces into quads in a draw list; the tests compare
 * the two. A last test places the dice under a canvas, where its size is in canvas pixels.
 */
using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Engine.Tests.Rendering;

public class DiceModelTests
{
    /// <summary>
    /// Half height 2 on a screen 1920 pixels high gives 960 / 2 = 480 pixels per unit.
    /// </summary>
    private static readonly CameraView View = new(new Vector3(0, 0, -10), 2f, new Vector2(1080, 1920), 0.01f, 1000f);

    private static DiceModel MakeDice(Vector3 euler)
    {
        var obj = new SceneObject("Dice") { LocalEulerAngles = euler };
        var dice = obj.AddComponent<DiceModel>();
        // Each face gets its own picture object, so the identity of a quad's image tells which
        // face was drawn.
        for (var f = 0; f < 6; f++)
            dice.Faces[f] = new PixelImage(1, 1);
        return dice;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, DiceFace.NegativeZ)]
    [InlineData(0f, 180f, 0f, DiceFace.PositiveZ)]
    [InlineData(0f, 90f, 0f, DiceFace.PositiveX)]
    [InlineData(0f, -90f, 0f, DiceFace.NegativeX)]
    [InlineData(-90f, 0f, 0f, DiceFace.PositiveY)]
    [InlineData(90f, 0f, 0f, DiceFace.NegativeY)]
    [InlineData(720f, 0f, 0f, DiceFace.NegativeZ)] // the spin: 24 turns of 30 degrees
    public void Each_documented_rotation_shows_exactly_its_face_upright(float x, float y, float z, DiceFace expected)
    {
        var dice = MakeDice(new Vector3(x, y, z));
        Assert.Equal(expected, DiceModel.FacingCamera(new Vector3(x, y, z)));

        // A cube has six faces, so the buffer can hold whatever is returned. The return value says
        // how many entries at its start are filled.
        Span<DiceFace> faces = stackalloc DiceFace[6];
        Assert.Equal(1, dice.GetVisibleFaces(View, faces));
        Assert.Equal(expected, faces[0]);

        var list = new DrawList();
        dice.Draw(View, list);
        var q = Assert.Single(list.Commands.ToArray());
        Assert.Same(dice.Faces[(int)expected], q.Image);
        // Upright: the picture's top-left corner is drawn at the top left of the square.
        Assert.True(q.P0.X < q.P1.X - 1 && q.P0.Y < q.P3.Y - 1, $"{q.P0} {q.P1} {q.P3}");
        Assert.Equal(q.P0.Y, q.P1.Y, 2);
    }

    [Theory]
    [InlineData(30f, 45f, 0f)]
    [InlineData(-20f, 200f, 10f)]
    [InlineData(33f, -71f, 5f)]
    public void A_turned_dice_shows_three_faces_never_two_opposite_ones_far_first(float x, float y, float z)
    {
        var dice = MakeDice(new Vector3(x, y, z));
        Span<DiceFace> faces = stackalloc DiceFace[6];
        var n = dice.GetVisibleFaces(View, faces);
        Assert.Equal(3, n);
        var set = faces[..n].ToArray();
        foreach (var f in set)
            Assert.DoesNotContain((DiceFace)((int)f ^ 1), set);
        // The face most squarely toward the camera is drawn last.
        Assert.Equal(DiceModel.FacingCamera(new Vector3(x, y, z)), faces[n - 1]);

        var list = new DrawList();
        dice.Draw(View, list);
        Assert.Equal(3, list.Count);
        // The lit faces are shaded differently, so the cube reads as solid.
        Assert.True(list.Commands.ToArray().Select(c => c.Tint.R).Distinct().Count() > 1);
    }

    [Fact]
    public void The_cube_is_as_large_as_its_size_times_the_object_scale()
    {
        var dice = MakeDice(Vector3.Zero);
        dice.Size = 1.5f;
        dice.Object.LocalScale = new Vector3(2);
        var list = new DrawList();
        dice.Draw(View, list);
        var q = list.Commands[0];
        // Size 1.5 times scale 2 is 3 units, or 3 × 480 = 1440 pixels. That is wider than the
        // screen, which does not matter because the quad is not clipped.
        Assert.Equal(3f * View.PixelsPerUnit, q.P1.X - q.P0.X, 2);
        Assert.Equal(540f, (q.P0.X + q.P1.X) / 2, 2);
    }
}

public class DiceInCanvasTests
{
    [Fact]
    public void Under_a_canvas_the_dice_is_centred_on_its_rectangle_in_canvas_pixels()
    {
        var scene = new Crossmere.Engine.Scenes.Scene("Game");
        var canvas = scene.CreateObject("DiceCanvas");
        canvas.AddComponent<Crossmere.Engine.UI.Canvas>();
        var obj = canvas.AddChild("dice");
        // Anchored at the middle and moved 200 up, the 300-pixel rectangle has its centre at (540,
        // 760). It spans x from 390 to 690 and starts at y = 610, since canvas y points up and
        // screen y down.
        obj.AddComponent<Crossmere.Engine.UI.RectTransform>().Place(new Vector2(0.5f), new Vector2(0, 200), new Vector2(300, 300));
        obj.LocalEulerAngles = new Vector3(0, 90, 0);
        var dice = obj.AddComponent<DiceModel>();
        dice.Size = 300;
        var list = new DrawList();
        new SceneDrawing(new FixedMeasurer()).BuildWindowFrame([scene], list);
        var q = Assert.Single(list.Commands.ToArray());
        Assert.Equal(390f, q.P0.X, 2);
        Assert.Equal(690f, q.P1.X, 2);
        Assert.Equal(960f - 200f - 150f, q.P0.Y, 2);
        Assert.Null(q.Image); // +X has no picture here: plain colour
    }
}
