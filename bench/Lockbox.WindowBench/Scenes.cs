/*
 * Builds two scenes in code, straight into the engine passed in: a furnished room and a title
 * screen. Room and Title each place a camera, then solids, lamps and a canvas with labels, using
 * small helpers that create one object with its components per call. No state is kept between
 * calls, and the room's random numbers come from a fixed seed, so repeated builds get the same
 * furniture.
 */
using System.Numerics;
using Lockbox.Platform;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;

namespace Lockbox.WindowBench;

/// <summary>Generated stand-ins for the first room and the title screen, furnished with primitives, lights and texts.</summary>
internal static class Scenes
{
    /// <summary>
    /// The mesh name also names the object. The renderer is returned so that a caller can go on to
    /// change it, as Room does to give the window pane a material.
    /// </summary>
    private static MeshRenderer Mesh(Engine e, string mesh, Vector3 pos, Vector3 scale, Color color, float yaw = 0)
    {
        var o = e.CreateObject(mesh);
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = color;
        return r;
    }

    /// <summary>
    /// Intensity is the same for all lamps, so they differ by colour, range and type. The light is
    /// returned so that Room can aim its spot and set the cone.
    /// </summary>
    private static Light Lamp(Engine e, Vector3 pos, Color color, float range, LightType type = LightType.Point)
    {
        var o = e.CreateObject("Light");
        o.Transform.Position = pos;
        var l = o.AddComponent<Light>();
        l.type = type;
        l.color = color;
        l.range = range;
        l.intensity = 1.2f;
        return l;
    }

    private static void Text(Engine e, Lockbox.Platform.Scene.SceneObject canvas, string text, Vector2 anchor, Vector2 size, int fontSize)
    {
        var o = e.CreateObject("Label", canvas);
        var rect = o.AddComponent<UIRect>();
        // Both anchors share one point, given as fractions of the canvas: (0.5, 0.95) is centred
        // near the top edge.
        rect.anchorMin = rect.anchorMax = anchor;
        rect.sizeDelta = size;
        var l = o.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
    }

    public static void Room(Engine e)
    {
        var cam = e.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        // Stands inside the open side of the room, looking along +z and slightly down, past the
        // table at z 1.5 to the back wall at z 5.
        cam.Transform.Position = new Vector3(0, 1.6f, -4.5f);
        cam.Transform.LocalEulerAngles = new Vector3(10, 0, 0);
        cam.AddComponent<Camera>().backgroundColor = new Color(0.05f, 0.05f, 0.08f);

        var wall = new Color(0.75f, 0.7f, 0.62f);
        var wood = new Color(0.55f, 0.35f, 0.2f);
        Mesh(e, "plane", Vector3.Zero, new Vector3(1, 1, 1), new Color(0.4f, 0.3f, 0.25f));
        Mesh(e, "cube", new Vector3(0, 1.5f, 5), new Vector3(10, 3, 0.2f), wall);
        Mesh(e, "cube", new Vector3(-5, 1.5f, 0), new Vector3(0.2f, 3, 10), wall);
        Mesh(e, "cube", new Vector3(5, 1.5f, 0), new Vector3(0.2f, 3, 10), wall);
        Mesh(e, "cube", new Vector3(0, 3, 0), new Vector3(10, 0.1f, 10), wall);
        // Table with legs, chairs around it.
        Mesh(e, "cube", new Vector3(0, 0.75f, 1.5f), new Vector3(2, 0.08f, 1), wood);
        // The index encodes a corner: its parity picks left or right, its half picks near or far,
        // so 0 is (-0.9, 1.1) and 3 is (0.9, 1.9). Chairs and their legs use the same scheme.
        for (int i = 0; i < 4; i++)
            Mesh(e, "cube", new Vector3(i % 2 == 0 ? -0.9f : 0.9f, 0.37f, i < 2 ? 1.1f : 1.9f), new Vector3(0.08f, 0.74f, 0.08f), wood);
        for (int c = 0; c < 4; c++)
        {
            float x = c % 2 == 0 ? -0.6f : 0.6f, z = c < 2 ? 0.6f : 2.4f;
            Mesh(e, "cube", new Vector3(x, 0.45f, z), new Vector3(0.45f, 0.06f, 0.45f), wood);
            // The back goes on the side away from the table: z 0.4 for the near chairs and 2.6 for
            // the far ones, with the table centred at 1.5.
            Mesh(e, "cube", new Vector3(x, 0.75f, z + (c < 2 ? -0.2f : 0.2f)), new Vector3(0.45f, 0.6f, 0.05f), wood);
            for (int l = 0; l < 4; l++)
                Mesh(e, "cube", new Vector3(x + (l % 2 == 0 ? -0.2f : 0.2f), 0.22f, z + (l < 2 ? -0.2f : 0.2f)), new Vector3(0.04f, 0.45f, 0.04f), wood);
        }
        // Bookshelf along the left wall with rows of books.
        var rnd = new Random(7);
        // Five boards with 14 books each make 75 boxes. Every book draws four random numbers,
        // height first and then the colour, so an added or reordered draw changes all the books
        // after it.
        for (int shelf = 0; shelf < 5; shelf++)
        {
            Mesh(e, "cube", new Vector3(-4.6f, 0.3f + shelf * 0.5f, 1), new Vector3(0.5f, 0.04f, 3), wood);
            for (int b = 0; b < 14; b++)
                Mesh(e, "cube", new Vector3(-4.6f, 0.5f + shelf * 0.5f, -0.4f + b * 0.2f), new Vector3(0.3f, 0.3f + (float)rnd.NextDouble() * 0.1f, 0.12f),
                    new Color((float)rnd.NextDouble(), (float)rnd.NextDouble() * 0.6f, (float)rnd.NextDouble() * 0.4f));
        }
        // Drawer cabinet, vases, a figure, a globe.
        Mesh(e, "cube", new Vector3(3.8f, 0.5f, 3.5f), new Vector3(1.5f, 1, 0.8f), wood, 20);
        // The drawer fronts rise in steps of 0.3, at 0.2, 0.5 and 0.8, and share the cabinet's yaw
        // so that their faces stay parallel to it.
        for (int d = 0; d < 3; d++) Mesh(e, "cube", new Vector3(3.8f, 0.2f + d * 0.3f, 3.08f), new Vector3(1.3f, 0.25f, 0.05f), new Color(0.6f, 0.4f, 0.25f), 20);
        // The heights rest things on the table, whose top is at 0.79: a sphere of diameter 0.3
        // centred at 0.95 has its underside at 0.80.
        Mesh(e, "cylinder", new Vector3(-0.5f, 0.95f, 1.5f), new Vector3(0.15f, 0.15f, 0.15f), new Color(0.2f, 0.4f, 0.8f));
        Mesh(e, "sphere", new Vector3(0.5f, 0.95f, 1.5f), new Vector3(0.3f, 0.3f, 0.3f), new Color(0.2f, 0.7f, 0.3f));
        Mesh(e, "capsule", new Vector3(2.5f, 1, 0), new Vector3(0.6f, 1f, 0.6f), new Color(0.8f, 0.8f, 0.85f));
        // Set 0.05 in front of the back wall's inner face at z 4.9, so that the two surfaces do
        // not fight for depth.
        var glass = Mesh(e, "quad", new Vector3(0, 1.6f, 4.85f), new Vector3(2, 1.2f, 1), Color.White);
        glass.materials.Add(new Material("window") { color = new Color(0.6f, 0.8f, 1f, 0.35f) });
        // Relies on the material just added being at index 0, so the add has to come first.
        glass.GetMaterial(0)!.SetFade();

        Lamp(e, new Vector3(0, 2.6f, 1.5f), new Color(1f, 0.9f, 0.75f), 6);
        Lamp(e, new Vector3(-3.5f, 2.2f, 0), new Color(0.8f, 0.85f, 1f), 5);
        Lamp(e, new Vector3(3.5f, 2.2f, 2.5f), new Color(1f, 0.7f, 0.5f), 5);
        // With the three point lamps this makes four lights, within the eight that PlainDraw can
        // pass to its shader.
        var spot = Lamp(e, new Vector3(0, 2.8f, -1), Color.White, 8, LightType.Spot);
        spot.Transform.LocalEulerAngles = new Vector3(60, 0, 0);
        spot.spotAngle = 50;

        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Text(e, canvas, "书房：找到抽屉的钥匙", new Vector2(0.5f, 0.95f), new Vector2(900, 60), 36);
        Text(e, canvas, "背包", new Vector2(0.93f, 0.08f), new Vector2(160, 50), 30);
        Text(e, canvas, "线索 3/8", new Vector2(0.07f, 0.08f), new Vector2(200, 50), 30);
    }

    public static void Title(Engine e)
    {
        var cam = e.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 1, -6);
        cam.AddComponent<Camera>().backgroundColor = new Color(0.06f, 0.07f, 0.1f);
        // The one solid of this scene, turned by 30 so that two of its sides face the camera,
        // which looks straight along z.
        Mesh(e, "cube", new Vector3(0, 1, 0), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.7f, 0.55f, 0.3f), 30);
        Lamp(e, new Vector3(-2, 3, -3), new Color(1f, 0.9f, 0.8f), 10);
        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Text(e, canvas, "密室", new Vector2(0.5f, 0.75f), new Vector2(800, 140), 110);
        Text(e, canvas, "点击屏幕开始游戏", new Vector2(0.5f, 0.25f), new Vector2(800, 60), 40);
        Text(e, canvas, "设置", new Vector2(0.9f, 0.08f), new Vector2(160, 50), 30);
    }
}
