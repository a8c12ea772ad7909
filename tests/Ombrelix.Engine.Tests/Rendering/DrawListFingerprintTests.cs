/*
 * Checks that DrawListFingerprint gives equal digests for equal pictures and a new digest for any
 * of a list of small changes. Scene holds the drawn resources and Build turns them into a fresh
 * list; Change applies one named change and returns the resulting list. The named changes cover
 * edits inside shared objects as well as edits of the commands themselves. The last test takes
 * digests of a running UI, first idle and then with a blinking caret.
 */
using System.Numerics;
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.Rendering;

/// <summary>A host keeps the last frame on screen while the digest stays: any change to what is drawn must move it.</summary>
public class DrawListFingerprintTests
{
    /// <summary>One of every command, built afresh (new arrays, equal values) on every call.</summary>
    private sealed class Scene
    {
        /// <summary>
        /// These objects stay the same across Build calls, so a change made inside one of them has
        /// to be noticed although the command still refers to the same object.
        /// </summary>
        public readonly Texture2D Tile = new(4, 4);
        public readonly Mesh Quad = Mesh.Quad(1, 1);
        public readonly Material Plane = new("Ombrelix/Ring") { mainTexture = null };
        public readonly Vector2[] Icon = [new(0, 0), new(4, 0), new(2, 3)];
        public string Label = "Osaka";

        public Scene()
        {
            Plane.SetTexture(Material.MainTextureName, Tile);
            Plane.SetFloat("_Radius", 0.5f);
            Plane.SetVectorArray("_Rings", [new Vector4(1, 2, 3, 4)]);
        }

        public DrawList Build()
        {
            // Change picks commands by position, the rectangle at index 2 and the image at index
            // 3, so adding a command before them means adapting it.
            var list = new DrawList { ClearColor = Color.white };
            list.Add(new DrawMesh(Quad, Plane, Matrix4x4.Identity, Matrix4x4.CreateScale(2)));
            list.Add(new PushClip(new Rect(0, 0, 100, 100)));
            list.Add(new DrawRect(new Rect(1, 2, 30, 40), Color.gray, 4, Color.black, 1, 2));
            list.Add(new DrawImage(Tile, new Rect(0, 0, 16, 16), new Rect(0, 0, 1, 1), Color.white));
            list.Add(new DrawText(Label, new Rect(0, 0, 80, 20), 14, Color.black));
            // Icon is passed as the same array each time while the indices are a new one. The
            // digest therefore has to depend on the contents of arrays and not on which array it
            // is.
            list.Add(new DrawTriangles(Icon, [0, 1, 2], Color.red));
            list.Add(new DrawLine([new(0, 0), new(10, 10)], 2, Color.blue));
            list.Add(new PopClip());
            return list;
        }
    }

    /// <summary>
    /// Each name needs a case in one of the two switches of Change. A name without one leaves the
    /// scene as it was, and the test fails because the digest does not move.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "text", "moved rect", "icon edited in place", "texture applied", "another texture", "texture filter",
        "material float", "material array", "mesh edited in place", "clear colour", "order",
    ];

    private static DrawList Change(Scene s, string change)
    {
        // Changes to resources and the label are made before Build, so that they flow into the
        // commands; changes to the commands themselves follow in the second switch.
        switch (change)
        {
            case "text": s.Label = "Osakb"; break;
            case "icon edited in place": s.Icon[2].Y = 3.001f; break;
            // No pixel differs here; Apply only raises the texture's version, and that alone must
            // count.
            case "texture applied": s.Tile.Apply(); break;
            case "texture filter": s.Tile.filterMode = FilterMode.Point; break;
            case "material float": s.Plane.SetFloat("_Radius", 0.6f); break;
            case "material array": s.Plane.SetVectorArray("_Rings", [new Vector4(1, 2, 3, 5)]); break;
            // MarkChanged is not called, so the mesh version does not tell of this edit and the
            // vertices themselves have to count.
            case "mesh edited in place": s.Quad.vertices[1].X = 1.5f; break;
        }
        var list = s.Build();
        var commands = list.Commands.ToList();
        switch (change)
        {
            case "moved rect": commands[2] = new DrawRect(new Rect(1, 3, 30, 40), Color.gray, 4, Color.black, 1, 2); break;
            // The new texture has the same size and settings, so only its identity sets it apart.
            case "another texture": commands[3] = new DrawImage(new Texture2D(4, 4), new Rect(0, 0, 16, 16), new Rect(0, 0, 1, 1), Color.white); break;
            case "clear colour": list.ClearColor = new Color(1, 1, 0.99f); break;
            case "order": (commands[2], commands[3]) = (commands[3], commands[2]); break;
        }
        // The edited commands are a copy, so they have to go into a new list, and the clear colour
        // must be carried over or its own case would be lost.
        var rebuilt = new DrawList { ClearColor = list.ClearColor };
        foreach (var c in commands) rebuilt.Add(c);
        return rebuilt;
    }

    [Fact]
    public void The_same_picture_built_again_has_the_same_digest()
    {
        var s = new Scene();
        Assert.Equal(DrawListFingerprint.Of(s.Build()), DrawListFingerprint.Of(s.Build()));
        Assert.NotEqual(DrawListFingerprint.Of(new DrawList()), DrawListFingerprint.Of(s.Build()));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_what_is_drawn_moves_the_digest(string change)
    {
        var s = new Scene();
        // Taken before Change runs, because Change alters the very same scene.
        var before = DrawListFingerprint.Of(s.Build());
        Assert.NotEqual(before, DrawListFingerprint.Of(Change(s, change)));
    }

    private sealed record DrawSomethingNew : DrawCommand;

    [Fact]
    public void A_command_it_does_not_know_counts_as_changed_every_time()
    {
        var list = new DrawList();
        list.Add(new DrawSomethingNew());
        // Even the same list gives two different digests. An unknown command thus makes the host
        // draw again, where a constant value could freeze an outdated frame.
        Assert.NotEqual(DrawListFingerprint.Of(list), DrawListFingerprint.Of(list));
    }

    [Fact]
    public void A_still_screen_keeps_its_digest_and_a_blinking_caret_moves_it()
    {
        var ui = new Ombrelix.Engine.Tests.UI.UiFixture();
        var field = Ombrelix.Engine.UI.ControlFactory.InputField(ui.Root, "Name", width: 400);
        Ombrelix.Engine.UI.ControlFactory.Button(ui.Root, "OK", () => { });
        ui.Frame();
        var still = new HashSet<ulong>();
        // 30 frames of 1/15 second cover two seconds, and all of them must share one digest.
        for (var i = 0; i < 30; i++) { ui.Frame(1f / 15); still.Add(DrawListFingerprint.Of(ui.Draw())); }
        Assert.Single(still);

        field.ActivateInputField();
        var blinking = new HashSet<ulong>();
        for (var i = 0; i < 30; i++) { ui.Frame(1f / 15); blinking.Add(DrawListFingerprint.Of(ui.Draw())); }
        // Exactly two digests, caret shown and caret hidden: each state has to return to its
        // earlier digest, and nothing else may change while blinking.
        Assert.Equal(2, blinking.Count);
    }
}
