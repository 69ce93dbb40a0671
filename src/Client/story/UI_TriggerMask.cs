using System.Numerics;
using Client.Foundation;
using Engine.Core;

namespace Client.Story;

/// <summary>The mask overlay over the screens, made from its template on first need and shown or hidden by the script.</summary>
public sealed class UI_TriggerMask : Component
{
    public const string TemplatePath = "UI/Common/UI_TriggerMask";
    public const string UiRootName = "2DUI";

    public static UI_TriggerMask? s_instance;

    /// <summary>The live mask: the stored one, one in the scene, or a new one from the template (none when it is missing).</summary>
    public static UI_TriggerMask? Instance
    {
        get
        {
            if (!IsNone(s_instance))
            {
                return s_instance;
            }

            s_instance = SceneObject.FindObjectsOfTypeAll(typeof(UI_TriggerMask)) is [UI_TriggerMask found, ..] ? found : null;
            if (!IsNone(s_instance))
            {
                return s_instance;
            }

            if (HotResources.Load(TemplatePath) is not SceneObject template)
            {
                Log.Error("mask overlay: no template at " + TemplatePath);
                return null;
            }

            var obj = Instantiate(template);
            s_instance = obj.GetComponent<UI_TriggerMask>() ?? obj.AddComponent<UI_TriggerMask>();
            if (SceneObject.Find(UiRootName) is { } ui)
            {
                obj.Transform.SetParent(ui.Transform, false);
                obj.Transform.LocalPosition = Vector3.Zero;
                obj.Transform.LocalScale = Vector3.One;
            }

            return s_instance;
        }
    }

    public static void Mask() => Instance?.SceneObject.SetActive(true);

    public static void Cannel()
    {
        if (!IsNone(s_instance))
        {
            s_instance.SceneObject.SetActive(false);
        }
    }
}
