using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// A picture stretched over the widget's rectangle (a white rectangle while it has none). With an
/// <see cref="atlas"/>, setting <see cref="spriteName"/> picks the picture from it.
/// </summary>
public sealed class UiSprite : Widget
{
    private string spriteNameValue = "";

    public Sprite? Sprite { get; set; }

    /// <summary>The sheet <see cref="spriteName"/> is looked up in; none keeps <see cref="Sprite"/> as it is.</summary>
    public UiAtlas? atlas { get; set; }

    /// <summary>The name of the picture in <see cref="atlas"/>; a name the atlas lacks shows the plain rectangle.</summary>
    public string spriteName
    {
        get => spriteNameValue;
        set
        {
            spriteNameValue = value ?? "";
            if (atlas != null)
            {
                Sprite = atlas.GetSprite(spriteNameValue);
            }
        }
    }

    internal override void Submit(DrawList draws) => AddQuad(draws, Sprite, Size, default, Color, 0);
}
