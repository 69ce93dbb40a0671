/*
 * Tells the script runtime's delegate registry which program delegate types a script callback may
 * be converted to, and which parameter and result shapes such callbacks may have.
 * RegisterDelegateConvertors lists the target types and RegisterDelegate the shapes; both only
 * write to appdomain.Delegates, so the domain must exist before either is called. The two lists
 * lean on each other: a Predicate of a type goes with a function shape from that type to bool, and
 * a Comparison with a shape naming the type twice and then int. Support for a new callback type
 * therefore often means a line in both methods.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Client.Launch;
using Client.Story;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeleton;
using Engine.Transforms;
using Engine.Tweening;
using Engine.Ui;
using ProtoBuf;

namespace Client.ScriptHost;

/// <summary>
/// The program delegate types a script callback may become, and the callback shapes it may have on the way out.
/// <see cref="HotObject"/> stands for any hot type; <see cref="IExtensible"/> and <see cref="PropertyMgr"/> for the hot
/// classes deriving through those adaptors.
/// </summary>
public sealed partial class ScriptRuntimeLaunch
{
    /// <summary>
    /// Convertors, one per target type: engine events, completion, predicates, comparisons, tweens, validator, thread,
    /// functions; then those the sample script's own code needs. How to add one: a script delegate handed to a program
    /// delegate type without a line here binds directly with a warning; add the type here and its callback's
    /// signature in <see cref="RegisterDelegate"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoOptimization)]
    public void RegisterDelegateConvertors()
    {
        // The registry is read from the current domain, so a null appdomain throws here before
        // anything is registered.
        var d = appdomain.Delegates;
        // The type argument is the exact closed delegate type. EventCallback and
        // EventCallback<bool> are separate types to the runtime, so an event with a new argument
        // type needs its own line although the generic is already listed with others.
        d.RegisterDelegateConvertor<EventCallback>();
        d.RegisterDelegateConvertor<EventCallback<SceneObject>>();
        d.RegisterDelegateConvertor<EventCallback<Vector2>>();
        d.RegisterDelegateConvertor<EventCallback<bool>>();
        d.RegisterDelegateConvertor<EventCallback<string>>();
        d.RegisterDelegateConvertor<EventCallback<float>>();

        d.RegisterDelegateConvertor<AsyncCallback>();

        // Predicate<X> takes one X and returns bool, so each line in this block has a partner
        // RegisterFunctionDelegate<X, bool> below. Predicate<CfgShipVo>, for example, goes with
        // the shape <CfgShipVo, bool>; keep the two in step when a type is added or removed.
        d.RegisterDelegateConvertor<Predicate<AnimatorMgr.CommandInfo>>();
        d.RegisterDelegateConvertor<Predicate<StaticSkillAniationInfoVo>>();
        d.RegisterDelegateConvertor<Predicate<IExtensible>>();
        d.RegisterDelegateConvertor<Predicate<int>>();
        d.RegisterDelegateConvertor<Predicate<HotObject>>();
        d.RegisterDelegateConvertor<Predicate<int[]>>();
        d.RegisterDelegateConvertor<Predicate<HotBehaviourAdapter>>();
        d.RegisterDelegateConvertor<Predicate<SceneObject>>();
        d.RegisterDelegateConvertor<Predicate<CfgLanguageVesionVo>>();
        d.RegisterDelegateConvertor<Predicate<WsServerUnit>>();
        d.RegisterDelegateConvertor<Predicate<CfgEctypeChapterVo>>();
        d.RegisterDelegateConvertor<Predicate<Transform>>();
        d.RegisterDelegateConvertor<Predicate<ChapterIconConfig.LevelIconConfig>>();
        d.RegisterDelegateConvertor<Predicate<ConfigHeroVo>>();
        d.RegisterDelegateConvertor<Predicate<ConfigBingZhongVo>>();
        d.RegisterDelegateConvertor<Predicate<Solider_Meta_Info.AnimationClipInfo>>();
        d.RegisterDelegateConvertor<Predicate<cfg_active_skill_view>>();
        // The element tested is a whole group, as GroupBy with a bool key yields, not an item
        // inside it.
        d.RegisterDelegateConvertor<Predicate<IGrouping<bool, HotObject>>>();
        d.RegisterDelegateConvertor<Predicate<StaticBulletVo>>();
        d.RegisterDelegateConvertor<Predicate<TowerIconConfig.LevelIconConfig>>();
        d.RegisterDelegateConvertor<Predicate<CfgNtowerVo>>();
        d.RegisterDelegateConvertor<Predicate<zhaohuan>>();
        d.RegisterDelegateConvertor<Predicate<CfgShipVo>>();
        d.RegisterDelegateConvertor<Predicate<CfgShipskillVo>>();
        d.RegisterDelegateConvertor<Predicate<IGrouping<bool, PropertyMgr>>>();
        d.RegisterDelegateConvertor<Predicate<SpinePlotOper.PlayState>>();

        // Comparison<X> takes two X and returns a negative, zero or positive int. Its partner
        // shape names X twice and then int, so Comparison<CfgShipVo> goes with <CfgShipVo,
        // CfgShipVo, int> in RegisterDelegate.
        d.RegisterDelegateConvertor<Comparison<IExtensible>>();
        d.RegisterDelegateConvertor<Comparison<CfgShipVo>>();
        d.RegisterDelegateConvertor<Comparison<HotObject>>();
        d.RegisterDelegateConvertor<Comparison<HotBehaviourAdapter>>();
        d.RegisterDelegateConvertor<Comparison<int>>();
        d.RegisterDelegateConvertor<Comparison<WsServerUnit>>();
        d.RegisterDelegateConvertor<Comparison<List<IExtensible>>>();
        d.RegisterDelegateConvertor<Comparison<PropertyMgr>>();
        d.RegisterDelegateConvertor<Comparison<CfgShipskillVo>>();
        d.RegisterDelegateConvertor<Comparison<CfgShipEquipVo>>();

        d.RegisterDelegateConvertor<TweenCallback>();
        d.RegisterDelegateConvertor<TweenCallback<int>>();
        // Getters and setters come in pairs for the same four value types. A getter goes with a
        // function shape that has only a result, a setter with a method shape that has only that
        // argument, so a newly tweened type takes two lines here and two in RegisterDelegate.
        d.RegisterDelegateConvertor<TweenGetter<Vector3>>();
        d.RegisterDelegateConvertor<TweenGetter<float>>();
        d.RegisterDelegateConvertor<TweenGetter<TweenVector3>>();
        d.RegisterDelegateConvertor<TweenGetter<TweenColor>>();
        d.RegisterDelegateConvertor<TweenSetter<Vector3>>();
        d.RegisterDelegateConvertor<TweenSetter<float>>();
        d.RegisterDelegateConvertor<TweenSetter<TweenVector3>>();
        d.RegisterDelegateConvertor<TweenSetter<TweenColor>>();

        d.RegisterDelegateConvertor<InputValidator>();
        // ThreadStart has neither argument nor result, so no line in RegisterDelegate describes
        // it: those generic calls name at least one type.
        d.RegisterDelegateConvertor<ThreadStart>();

        // In Func the last type is the result. Func<string, bool> is a different delegate type
        // from Predicate<string>, though a callback for either has the same shape, so listing one
        // does not cover the other.
        d.RegisterDelegateConvertor<Func<int, HotObject>>();
        d.RegisterDelegateConvertor<Func<string, bool>>();
        d.RegisterDelegateConvertor<Func<HotBehaviourAdapter, int>>();

        // Beyond the list: the table loader's ConvertAll of the language-version rows.
        d.RegisterDelegateConvertor<Converter<string[], CfgLanguageVesionVo>>();
    }

    /// <summary>The method-delegate signatures, then the function-delegate signatures.</summary>
    [MethodImpl(MethodImplOptions.NoOptimization)]
    public void RegisterDelegate()
    {
        // Shapes hold parameter and result types but no delegate name, so one line can serve
        // several targets: the float method shape fits both EventCallback<float> and
        // TweenSetter<float>.
        var d = appdomain.Delegates;
        // Callbacks that return nothing. Each type argument of RegisterMethodDelegate is a
        // parameter, in call order, so the number of types is the number of arguments.
        d.RegisterMethodDelegate<object>();
        d.RegisterMethodDelegate<EngineObject>();
        d.RegisterMethodDelegate<HotObject>();
        d.RegisterMethodDelegate<IAsyncResult>();
        d.RegisterMethodDelegate<Texture2D>();
        d.RegisterMethodDelegate<Vector2>();
        d.RegisterMethodDelegate<float>();
        d.RegisterMethodDelegate<SceneObject>();
        d.RegisterMethodDelegate<int>();
        d.RegisterMethodDelegate<bool>();
        d.RegisterMethodDelegate<Vector3>();
        d.RegisterMethodDelegate<string>();
        d.RegisterMethodDelegate<Color>();
        // A single argument that is an array, not a run of strings; object[] below is likewise one
        // parameter.
        d.RegisterMethodDelegate<string[]>();
        d.RegisterMethodDelegate<IExtensible>();
        d.RegisterMethodDelegate<UiSprite2D>();
        d.RegisterMethodDelegate<UiSprite>();
        d.RegisterMethodDelegate<TweenVector3>();
        d.RegisterMethodDelegate<object[]>();
        d.RegisterMethodDelegate<SkeletonAnimation>();
        d.RegisterMethodDelegate<HotBehaviourAdapter>();
        d.RegisterMethodDelegate<ArrayList>();
        d.RegisterMethodDelegate<TweenColor>();
        d.RegisterMethodDelegate<LongPressButton>();
        d.RegisterMethodDelegate<long>();
        d.RegisterMethodDelegate<ConfigHeroVo>();
        d.RegisterMethodDelegate<Widget>();
        d.RegisterMethodDelegate<SkillDataV2>();
        d.RegisterMethodDelegate<MotherShipData.ECMInfo>();
        d.RegisterMethodDelegate<IEffect>();

        // Order counts from two arguments on: <object, Transform> does not describe a callback
        // that takes the Transform first.
        d.RegisterMethodDelegate<object, object>();
        d.RegisterMethodDelegate<HotObject, HotObject>();
        d.RegisterMethodDelegate<object, Transform>();
        d.RegisterMethodDelegate<float, object>();
        d.RegisterMethodDelegate<SceneObject, bool>();
        d.RegisterMethodDelegate<int, int>();
        d.RegisterMethodDelegate<float, float>();
        d.RegisterMethodDelegate<GameDataManager.CurMotherShipMode, GameDataManager.CurMotherShipMode>();

        d.RegisterMethodDelegate<object, object, object>();
        // The third argument is itself a delegate, so the script callback is handed an Action it
        // can invoke.
        d.RegisterMethodDelegate<SceneObject, object, Action>();
        d.RegisterMethodDelegate<SceneObject, int, int>();
        // This shape and the next differ only in the third argument, SkeletonEvent against int.
        // The whole type list makes the shape, so neither line covers the other.
        d.RegisterMethodDelegate<SkeletonState, int, SkeletonEvent>();
        d.RegisterMethodDelegate<SkeletonState, int, int>();
        d.RegisterMethodDelegate<int, int, long>();

        d.RegisterMethodDelegate<object, object, object, object>();

        // From here on the last type argument is the result and those before it are parameters. A
        // single type means no parameters: <float> takes nothing and returns a float, as a
        // TweenGetter<float> does.
        d.RegisterFunctionDelegate<Vector3>();
        d.RegisterFunctionDelegate<float>();
        d.RegisterFunctionDelegate<TweenVector3>();
        d.RegisterFunctionDelegate<TweenColor>();

        // One parameter and a result. Shapes ending in bool fit predicates and filters; those
        // ending in int, long or float fit key or value selectors such as LINQ calls take.
        d.RegisterFunctionDelegate<object, bool>();
        d.RegisterFunctionDelegate<object, object>();
        d.RegisterFunctionDelegate<StaticSkillAniationInfoVo, bool>();
        d.RegisterFunctionDelegate<AnimatorMgr.CommandInfo, bool>();
        d.RegisterFunctionDelegate<IExtensible, bool>();
        d.RegisterFunctionDelegate<IExtensible, int>();
        d.RegisterFunctionDelegate<HotObject, int>();
        d.RegisterFunctionDelegate<int, bool>();
        d.RegisterFunctionDelegate<HotObject, bool>();
        d.RegisterFunctionDelegate<KeyValuePair<int, IExtensible>, int>();
        d.RegisterFunctionDelegate<int[], bool>();
        d.RegisterFunctionDelegate<HotBehaviourAdapter, bool>();
        d.RegisterFunctionDelegate<SceneObject, bool>();
        d.RegisterFunctionDelegate<CfgLanguageVesionVo, bool>();
        d.RegisterFunctionDelegate<WsServerUnit, bool>();
        d.RegisterFunctionDelegate<StaticEctypeVo, bool>();
        d.RegisterFunctionDelegate<StaticEctypeVo, int>();
        d.RegisterFunctionDelegate<CfgEctypeChapterVo, bool>();
        d.RegisterFunctionDelegate<Transform, bool>();
        d.RegisterFunctionDelegate<ConfigHeroVo, int>();
        d.RegisterFunctionDelegate<ChapterIconConfig.LevelIconConfig, bool>();
        d.RegisterFunctionDelegate<ConfigHeroVo, bool>();
        d.RegisterFunctionDelegate<ConfigBingZhongVo, bool>();
        d.RegisterFunctionDelegate<Renderer, HotObject>();
        d.RegisterFunctionDelegate<Renderer, int>();
        d.RegisterFunctionDelegate<Solider_Meta_Info.AnimationClipInfo, bool>();
        d.RegisterFunctionDelegate<string, bool>();
        d.RegisterFunctionDelegate<HotObject, float>();
        d.RegisterFunctionDelegate<HotBehaviourAdapter, HotBehaviourAdapter>();
        d.RegisterFunctionDelegate<HotBehaviourAdapter, float>();
        d.RegisterFunctionDelegate<cfg_active_skill_view, bool>();
        d.RegisterFunctionDelegate<HotBehaviourAdapter, int>();
        d.RegisterFunctionDelegate<IExtensible, long>();
        d.RegisterFunctionDelegate<SceneObject, HotBehaviourAdapter>();
        d.RegisterFunctionDelegate<IGrouping<bool, HotObject>, bool>();
        d.RegisterFunctionDelegate<object[], object[]>();
        d.RegisterFunctionDelegate<StaticBulletVo, bool>();
        d.RegisterFunctionDelegate<string, float>();
        d.RegisterFunctionDelegate<HotObject, long>();
        d.RegisterFunctionDelegate<zhaohuan, bool>();
        d.RegisterFunctionDelegate<string, int>();
        d.RegisterFunctionDelegate<TowerIconConfig.LevelIconConfig, bool>();
        d.RegisterFunctionDelegate<CfgNtowerVo, bool>();
        d.RegisterFunctionDelegate<CfgShipVo, bool>();
        d.RegisterFunctionDelegate<CfgShipEquipVo, bool>();
        d.RegisterFunctionDelegate<CfgShipskillVo, bool>();
        d.RegisterFunctionDelegate<PropertyMgr, bool>();
        d.RegisterFunctionDelegate<IGrouping<bool, PropertyMgr>, bool>();
        d.RegisterFunctionDelegate<SpinePlotOper.PlayState, bool>();

        // Beyond the list: the callback of the table loader's ConvertAll.
        d.RegisterFunctionDelegate<string[], CfgLanguageVesionVo>();

        // Two parameters and a result. The shapes that repeat one type and end in int include the
        // partners of the Comparison lines: for Comparison<int> that is <int, int, int>, where
        // only the first two are inputs. Shapes like <string, int, bool> fit a filter that also
        // receives an index.
        d.RegisterFunctionDelegate<object, object, object>();
        d.RegisterFunctionDelegate<HotObject, HotObject, bool>();
        d.RegisterFunctionDelegate<IExtensible, IExtensible, int>();
        d.RegisterFunctionDelegate<HotObject, HotObject, int>();
        d.RegisterFunctionDelegate<HotBehaviourAdapter, HotBehaviourAdapter, int>();
        d.RegisterFunctionDelegate<IExtensible, IExtensible, bool>();
        d.RegisterFunctionDelegate<int, int, bool>();
        d.RegisterFunctionDelegate<string, string, bool>();
        d.RegisterFunctionDelegate<int, int, int>();
        d.RegisterFunctionDelegate<WsServerUnit, WsServerUnit, int>();
        d.RegisterFunctionDelegate<int, int, HotObject>();
        d.RegisterFunctionDelegate<string, int, bool>();
        d.RegisterFunctionDelegate<HotObject, int, bool>();
        d.RegisterFunctionDelegate<List<IExtensible>, List<IExtensible>, int>();
        d.RegisterFunctionDelegate<PropertyMgr, PropertyMgr, int>();
        d.RegisterFunctionDelegate<CfgShipskillVo, CfgShipskillVo, int>();
        d.RegisterFunctionDelegate<CfgShipEquipVo, CfgShipEquipVo, int>();
        d.RegisterFunctionDelegate<CfgShipVo, CfgShipVo, int>();

        d.RegisterFunctionDelegate<object, object, object, object>();
        // Takes a string, an int and a char and returns a char: the last two types are equal, but
        // the third is an input and the fourth the result.
        d.RegisterFunctionDelegate<string, int, char, char>();

        // The longest function shape, with four parameters. A callback with five or more arguments
        // matches nothing in this method.
        d.RegisterFunctionDelegate<object, object, object, object, object>();
    }
}
