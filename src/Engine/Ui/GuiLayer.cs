using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Runs the immediate-mode GUI of the <see cref="IGuiClient"/> components on its object once a frame (after
/// LateUpdate's other work) and draws what they laid out on top of the scene: panels as tinted quads and text
/// lines in the shared glyph atlas, mapped from screen pixels through the main camera.
/// </summary>
public sealed class GuiLayer : Renderer
{
    /// <summary>Order in the "FX" layer, above the scene's own effects.</summary>
    public const int GuiOrder = 30000;

    private static readonly Color WindowTint = new(0.1f, 0.1f, 0.12f, 0.85f);
    private static readonly Color ButtonTint = new(0.3f, 0.3f, 0.35f, 0.95f);
    private static readonly Color BarTint = new(0.5f, 0.5f, 0.55f, 0.9f);
    private static Sprite? pixel;

    private readonly List<IGuiClient> clients = [];
    private readonly List<GuiElement> elements = [];
    private int passFrame = -1;

    /// <summary>The elements laid out this frame.</summary>
    public IReadOnlyList<GuiElement> Elements => elements;

    public override Bounds Bounds => new(Transform.Position, Vector3.Zero);

    // The GUI clients handle their input in the pass, so it runs in frames nobody sees too.
    private protected override bool WorksUnseen => true;

    internal override void SkipDraw() => RunPass();

    internal override void Submit(DrawList draws)
    {
        RunPass();
        if (elements.Count == 0)
        {
            return;
        }

        var camera = Camera.Main;
        var unitsPerPixel = 2f * (camera?.OrthographicSize ?? RenderSystem.DefaultOrthographicSize) / Math.Max(1, Screen.Height);
        var order = GuiOrder;
        foreach (var element in elements)
        {
            switch (element.Kind)
            {
                case GuiElementKind.Window:
                    Quad(draws, element.Area, WindowTint, order++, camera, unitsPerPixel);
                    Text(draws, element.Text, new Rect(element.Area.X, element.Area.Y, element.Area.Width, 22f), order++, camera, unitsPerPixel);
                    break;
                case GuiElementKind.Button:
                    Quad(draws, element.Area, ButtonTint, order++, camera, unitsPerPixel);
                    Text(draws, element.Text, element.Area, order++, camera, unitsPerPixel, centred: true);
                    break;
                case GuiElementKind.ScrollBar:
                    Quad(draws, element.Area, BarTint, order++, camera, unitsPerPixel);
                    break;
                case GuiElementKind.Label:
                    Text(draws, element.Text, element.Area, order++, camera, unitsPerPixel);
                    break;
                default:
                    break;
            }
        }
    }

    // Once a frame, however many cameras draw it: a click must count once.
    private void RunPass()
    {
        if (passFrame == Engine.Timing.Time.FrameCount)
        {
            return;
        }

        passFrame = Engine.Timing.Time.FrameCount;
        elements.Clear();
        SceneObject.GetComponents(clients);
        if (clients.Count == 0)
        {
            return;
        }

        ImmediateGui.BeginPass();
        try
        {
            foreach (var client in clients)
            {
                if (client is Component { IsActiveAndEnabled: false })
                {
                    continue;
                }

                try
                {
                    client.OnGui();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "GUI of " + client.GetType().Name + " failed");
                }
            }
        }
        finally
        {
            ImmediateGui.EndPass();
        }

        elements.AddRange(ImmediateGui.Elements);
    }

    private void Quad(DrawList draws, Rect area, Color tint, int order, Camera? camera, float unitsPerPixel)
    {
        pixel ??= Sprite.Create(new Texture2D(1, 1, [255, 255, 255, 255]), 1f);
        var d = NewDraw(DrawKind.Sprite);
        d.Sprite = pixel;
        d.Tint = tint;
        d.Layer = SortingLayers.IndexOf(SortingLayers.Fx);
        d.Order = order;
        d.World = Matrix4x4.CreateScale(area.Width * unitsPerPixel, area.Height * unitsPerPixel, 1f)
                  * Matrix4x4.CreateTranslation(World(area.Center, camera, unitsPerPixel));
        draws.Add(in d);
    }

    private void Text(DrawList draws, string text, Rect area, int order, Camera? camera, float unitsPerPixel, bool centred = false)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var d = NewDraw(DrawKind.Text);
        d.Text = text;
        d.FontSize = ImmediateGui.FontPixels * unitsPerPixel;
        d.Tint = Color.White;
        d.Layer = SortingLayers.IndexOf(SortingLayers.Fx);
        d.Order = order;

        // Text is centred on its point: a button's on the button, a label's line starts at its left edge.
        var atlas = GlyphAtlas.Shared;
        var measured = atlas is null ? ImmediateGui.CharWidth * text.Length : TextLayout.Measure(atlas, text) * ImmediateGui.FontPixels / atlas.LineHeight;
        var width = Math.Min(area.Width, measured);
        var centre = centred ? area.Center : new Vector2(area.X + 4f + (width * 0.5f), area.Y + (area.Height * 0.5f));
        d.World = Matrix4x4.CreateTranslation(World(centre, camera, unitsPerPixel));
        draws.Add(in d);
    }

    private static Vector3 World(Vector2 guiPoint, Camera? camera, float unitsPerPixel)
    {
        var screen = new Vector3(guiPoint.X, Screen.Height - guiPoint.Y, 0f);
        if (camera is not null)
        {
            var world = camera.ScreenToWorldPoint(screen);
            return new Vector3(world.X, world.Y, 0f);
        }

        return new Vector3((screen.X - (Screen.Width * 0.5f)) * unitsPerPixel, (screen.Y - (Screen.Height * 0.5f)) * unitsPerPixel, 0f);
    }
}
