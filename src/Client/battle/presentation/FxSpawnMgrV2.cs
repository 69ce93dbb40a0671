using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>
/// The script's screen effects: <see cref="CreateUIFx"/> makes an <see cref="IEffect"/> by its small id
/// (<see cref="Bass_Fx_Desc"/>), and every frame the live entries are walked last to first, each updated and, once
/// dead, released and dropped. One per application, made on first use and kept across scene loads.
/// </summary>
public sealed class FxSpawnMgrV2 : Component
{
    public const string ObjectName = "FxSpawnMgrV2";

    private static FxSpawnMgrV2? _instance;

    public readonly List<IEffect> effects = [];

    /// <summary>The manager: the one set, else the first in the scene, else a new object carrying one.</summary>
    public static FxSpawnMgrV2 Instance
    {
        get
        {
            if (IsNone(_instance))
            {
                _instance = SceneObject.FindObjectOfType<FxSpawnMgrV2>() ?? new SceneObject(ObjectName).AddComponent<FxSpawnMgrV2>();
                SceneObjectExtension.KeepAcrossScenes(_instance.SceneObject);
            }

            return _instance;
        }
    }

    /// <summary>Whether a manager is set, without making one.</summary>
    public static bool IsExist => !IsNone(_instance);

    /// <summary>
    /// Makes the screen effect <paramref name="uiId"/> (placed under <paramref name="panel"/> when its record asks).
    /// An id without a row logs one line and gives an entry that is already dead, released on the next pass.
    /// </summary>
    public IEffect CreateUIFx(int uiId, Transform? panel)
    {
        var desc = Bass_Fx_Desc.Get(uiId);
        var effect = new IEffect { resPath = BattleResourcePath.FxTmp.UI.PrePath + "/" + desc.LoadPath, parent = panel };
        if (desc.LoadPath.Length == 0)
        {
            Log.Error("no screen effect with id " + uiId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            effect.isDead = true;
        }
        else
        {
            effect.Create();
        }

        effects.Add(effect);
        return effect;
    }

    protected override void Update()
    {
        for (var i = effects.Count - 1; i >= 0; i--)
        {
            var effect = effects[i];
            effect.Update();
            if (effect.isDead)
            {
                effect.Release();
                effects.RemoveAt(i);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
