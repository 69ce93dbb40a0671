using System.Numerics;
using Client.Foundation;
using Engine.Core;
using Engine.Ui;

namespace Client.Launch;

/// <summary>
/// The launch's prompt box: a message and one or two buttons. Each button runs its action and then destroys the box.
/// Several boxes may be open at once. Main thread only.
/// </summary>
public sealed class HotShowBox : Component
{
    public Label? txtContent;
    public Button? btnOk;
    public Button? btnClose;

    /// <summary>Instantiates the prompt box template under "2DUI" and binds its children.</summary>
    public static HotShowBox Load()
    {
        var template = LaunchUi.Template(LaunchUi.PromptTemplatePath)!;
        var go = EngineObject.Instantiate(template, LaunchUi.Root());
        var box = go.GetComponent<HotShowBox>() ?? go.AddComponent<HotShowBox>();
        var t = go.Transform;
        box.txtContent = t.Find("BG/Sprite/Content")?.SceneObject.GetComponent<Label>();
        box.btnOk = t.Find("BG/Sprite/Btn_Ok")?.SceneObject.GetComponent<Button>();
        box.btnClose = t.Find("BG/Sprite/Btn_Cannel")?.SceneObject.GetComponent<Button>();
        return box;
    }

    /// <summary>A one-button box; returns its scene object (none if it no longer exists).</summary>
    public static SceneObject? Show(string msg, Action? closeAction)
    {
        var box = Load();
        box.SetMessage(msg);
        box.btnClose?.SceneObject.SetActive(false);
        if (box.btnOk != null)
        {
            SetCaption(box.btnOk, LanguageMgr.Get("Ok"));
            var p = box.btnOk.Transform.LocalPosition;
            box.btnOk.Transform.LocalPosition = new Vector3(0f, p.Y, p.Z);
            box.btnOk.SetOnlyHandler(box.Then(closeAction));
        }

        return box.IsAlive ? box.SceneObject : null;
    }

    /// <summary>A two-button box: OK runs <paramref name="okAction"/>, cancel runs <paramref name="closeAction"/>.</summary>
    public static void Show(string okName, string msg, Action? closeAction, Action? okAction)
    {
        var box = Load();
        box.SetMessage(msg);
        if (box.btnClose != null)
        {
            box.btnClose.SetOnlyHandler(box.Then(closeAction));
            SetCaption(box.btnClose, LanguageMgr.Get("cannel"));
        }

        if (box.btnOk != null)
        {
            SetCaption(box.btnOk, string.IsNullOrEmpty(okName) ? LanguageMgr.Get("Ok") : okName);
            box.btnOk.SetOnlyHandler(box.Then(okAction));
            box.btnOk.SceneObject.SetActive(true);
        }
    }

    private static void SetCaption(Button button, string text)
    {
        if (button.Caption is { } caption)
        {
            caption.text = text;
        }
    }

    private void SetMessage(string msg)
    {
        if (txtContent != null)
        {
            txtContent.text = msg;
        }
    }

    private Action Then(Action? action) => () =>
    {
        action?.Invoke();
        if (IsAlive)
        {
            Destroy(SceneObject);
        }
    };
}
