/*
 * Looks up a picture by name through FixTool and gives it to the object's UiSprite, once at start
 * and again on each later call of SetSpriteIcon.
 */
using System.Collections;
using Client.Foundation;
using Engine.Core;
using Engine.Ui;

namespace Client.Story;

/// <summary>Loads its sprite widget's picture by name when it starts.</summary>
public sealed class SpriteDynamicLoading : Component
{
    public string spriteName = "";

    public void SetSpriteIcon()
    {
        var widget = GetComponent<UiSprite>();
        if (widget == null)
        {
            Log.Error("-- silent -- SpriteDynamicLoading " + SceneObject.Name);
            return;
        }

        // An empty name ends here with a log line, so the widget keeps the picture it has.
        if (string.IsNullOrEmpty(spriteName))
        {
            Log.Error("-- silent -- SpriteDynamicLoading 控件 中 图片的名字不能为空");
            return;
        }

        widget.Sprite = FixTool.LoadSprite(spriteName);
    }

    protected override IEnumerator? Start()
    {
        SetSpriteIcon();
        return null;
    }
}
