using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace App;

/// <summary>
/// The scene the launch runs in: a sky and a sun in "Default", ground in "Environment", two lines of units in "Army",
/// sparks and a title in "FX", and a chime; the update screen and the script's first screen are drawn over it.
/// </summary>
internal static class LaunchScene
{
    /// <summary>Name of the built-in scene file ("Launch.scene", made by the content build).</summary>
    public const string SceneName = "Launch";

    private static readonly List<SceneObject> Built = [];

    /// <summary>
    /// Builds the launch scene from its built-in file (plus the mesh sun, which files cannot hold); without the file
    /// (logged) from code. <paramref name="debugWindow"/> turns on the debug component's switch.
    /// </summary>
    public static void Build(bool debugWindow = false)
    {
        if (SceneFiles.Load(SceneName))
        {
            AddSun();
        }
        else
        {
            BuildInCode();
        }

        LaunchTexts.Add(debugWindow);

        // Everything but the camera (which the script's screens go on using) and the debug window is the launch's own.
        Built.Clear();
        foreach (var root in SceneManager.ActiveScene.GetRootObjects())
        {
            if (root.GetComponent<Camera>() is null && root.Name != LaunchTexts.DebugObjectName)
            {
                Built.Add(root);
            }
        }
    }

    /// <summary>Makes an object put up after the build part of the launch scene, so <see cref="Clear"/> takes it down; none is ignored.</summary>
    public static void Adopt(SceneObject? obj)
    {
        if (!EngineObject.IsNone(obj))
        {
            Built.Add(obj);
        }
    }

    /// <summary>Takes the launch scene's pictures, texts, sparks and sound down once the script has the screen; the camera stays.</summary>
    public static void Clear()
    {
        foreach (var obj in Built)
        {
            if (!EngineObject.IsNone(obj))
            {
                EngineObject.Destroy(obj);
            }
        }

        Built.Clear();
    }

    private static void BuildInCode()
    {
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = new Color(0.05f, 0.05f, 0.1f);
        camera.AddComponent<AudioListener>();

        // Default: the sky, stretched over the whole view.
        Sprite sky = Sprite.Create(ProceduralArt.Gradient(4, 64, new Color(0.95f, 0.6f, 0.35f), new Color(0.15f, 0.2f, 0.5f)), 4f);
        Add("Sky", sky, SortingLayers.Default, 0, Vector3.Zero, new Vector3(18f, 0.66f, 1f));

        AddSun();

        // Environment: ground strips and two hills.
        Sprite ground = Sprite.Create(ProceduralArt.Ground(128, 32, new Color(0.25f, 0.45f, 0.2f), new Color(0.2f, 0.38f, 0.17f)), 16f);
        Add("Ground", ground, SortingLayers.Environment, 0, new Vector3(0f, -4f, 0f), new Vector3(2.4f, 1.1f, 1f));
        Sprite hill = Sprite.Create(ProceduralArt.Disc(64, new Color(0.3f, 0.5f, 0.3f)), 16f);
        Add("Hill", hill, SortingLayers.Environment, -1, new Vector3(-4f, -2.5f, 0f), new Vector3(1.2f, 0.7f, 1f));
        Add("Hill", hill, SortingLayers.Environment, -1, new Vector3(4.5f, -2.7f, 0f), new Vector3(1f, 0.6f, 1f));

        // Army: two facing lines of units that sway.
        Sprite blue = Sprite.Create(ProceduralArt.Diamond(32, new Color(0.2f, 0.4f, 0.95f)), 32f);
        Sprite red = Sprite.Create(ProceduralArt.Diamond(32, new Color(0.9f, 0.2f, 0.2f)), 32f);
        for (int i = 0; i < 5; i++)
        {
            SpriteRenderer left = Add("Unit", blue, SortingLayers.Army, i, new Vector3(-5.5f + (i * 0.9f), -2f + (i % 2 * 0.4f), 0f), Vector3.One);
            Sway(left, 0.4f, 1.5f, i, 10f);
            SpriteRenderer right = Add("Unit", red, SortingLayers.Army, i, new Vector3(5.5f - (i * 0.9f), -2f + (i % 2 * 0.4f), 0f), Vector3.One);
            right.FlipX = true;
            Sway(right, 0.4f, 1.5f, i + 0.5f, -10f);
        }

        // FX: a fountain of sparks between the lines, and the title.
        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(0f, -1.5f, 0f);
        ParticleSystem ps = sparks.AddComponent<ParticleSystem>();
        ps.Sprite = Sprite.Create(ProceduralArt.Disc(16, new Color(1f, 0.85f, 0.3f)), 64f);
        ps.SortingLayerName = SortingLayers.Fx;
        ps.EmissionRate = 40f;
        ps.StartLifetime = 1.5f;
        ps.StartSpeed = 4.5f;
        ps.SpreadDegrees = 25f;
        ps.Gravity = new Vector3(0f, -5f, 0f);
        ps.RandomSeed = 7;
        ps.Simulate(1.5f);

        var title = new SceneObject("Title");
        title.Transform.Position = new Vector3(0f, 3.2f, 0f);
        TextRenderer text = title.AddComponent<TextRenderer>();
        text.Text = "Battle client";
        text.FontSize = 0.8f;
        text.SortingLayerName = SortingLayers.Fx;

        var speaker = new SceneObject("Speaker");
        AudioSource source = speaker.AddComponent<AudioSource>();
        source.Volume = 0.6f;
        source.Clip = ProceduralArt.Chime();
        source.Play();
    }

    // Default, in front of the sky: a sun built as a mesh (a fan of triangles with vertex colours).
    private static void AddSun()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Position = new Vector3(5.5f, 2.8f, 0f);
        sun.AddComponent<MeshFilter>().Mesh = SunMesh(24, 1.1f);
        sun.AddComponent<MeshRenderer>().SortingOrder = 1;
    }

    private static Mesh SunMesh(int segments, float radius)
    {
        var vertices = new Vector3[segments + 1];
        var colors = new Color[segments + 1];
        var indices = new int[segments * 3];
        colors[0] = new Color(1f, 0.95f, 0.7f);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            vertices[i + 1] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            colors[i + 1] = new Color(1f, 0.55f, 0.15f, 0.9f);
            indices[i * 3] = 0;
            indices[(i * 3) + 1] = i + 1;
            indices[(i * 3) + 2] = ((i + 1) % segments) + 1;
        }

        var mesh = new Mesh { Name = "sun", Vertices = vertices };
        mesh.Colors = colors;
        mesh.Triangles = indices;
        mesh.RecalculateBounds();
        return mesh;
    }

    private static SpriteRenderer Add(string name, Sprite sprite, string layer, int order, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        SpriteRenderer r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    private static void Sway(SpriteRenderer r, float amplitude, float speed, float phase, float turn)
    {
        Sway s = r.SceneObject.AddComponent<Sway>();
        s.Amplitude = amplitude;
        s.Speed = speed;
        s.Phase = phase;
        s.TurnDegrees = turn;
    }
}
