using System.Reflection;
using Client.Foundation;

namespace Client.Battle.Model;

/// <summary>
/// The script's fallen-hero tip ("FightControlPanel"."HotFix_ShowSoulDeadTip"(heroVo, side)), looked up once per
/// script domain and called through a delegate when the method takes exactly those two types, so a hero's death
/// neither boxes nor builds a reflective call. Any other shape goes through the call chain. Main thread only.
/// </summary>
public sealed class SoulDeadTip
{
    public const string PanelClass = "FightControlPanel";
    public const string TipMethod = "HotFix_ShowSoulDeadTip";

    private bool looked;
    private Action<ConfigHeroVo?, SideType>? tip;

    /// <summary>The memo of the running script domain; none without one.</summary>
    public static SoulDeadTip? Current => ScriptRuntimeManager.appdomain?.Memo<SoulDeadTip>();

    /// <summary>Shows the tip for <paramref name="hero"/>; a script without the panel class is not called.</summary>
    public void Show(HeroData hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        Prepare();
        if (tip is { } bound)
        {
            bound(hero.heroVo, hero.side_Type);
            return;
        }

        ScriptRuntimeManager.Invoke(PanelClass, [new(TipMethod, InvokeType.Method, [hero.heroVo, hero.side_Type])]);
    }

    /// <summary>Looks the script's tip up now (a battle's load), so that the first hero to fall finds it bound.</summary>
    public void Prepare()
    {
        if (!looked)
        {
            looked = true;
            tip = Bind();
        }
    }

    private static Action<ConfigHeroVo?, SideType>? Bind()
    {
        var type = ScriptRuntimeManager.appdomain?.GetType(PanelClass);
        MethodInfo? method;
        try
        {
            method = type is null ? null : ScriptRuntimeManager.GetMethod(type, TipMethod, null);
        }
        catch (AmbiguousMatchException)
        {
            // Overloads: the call chain picks one by the arguments.
            method = null;
        }

        return method is { IsStatic: true } && method.ReturnType == typeof(void) && TakesHeroAndSide(method)
            ? method.CreateDelegate<Action<ConfigHeroVo?, SideType>>()
            : null;
    }

    private static bool TakesHeroAndSide(MethodInfo method)
    {
        var parameters = method.GetParameters();
        return parameters.Length == 2 && parameters[0].ParameterType == typeof(ConfigHeroVo) && parameters[1].ParameterType == typeof(SideType);
    }
}
