using Client.Battle.Model;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>The heroes of a unit's own or the enemy side, for the buffs that count heroes (skips missing ones).</summary>
internal static class HeroShare
{
    public static IEnumerable<HeroControl> Heroes(NormalControl? owner, bool enemySide)
    {
        if (owner?.armyControlV2?.sideControl is not { } side)
        {
            yield break;
        }

        var armies = enemySide ? side.enemySideControl.allArmyList : side.allArmyList;
        foreach (var army in armies)
        {
            if (army.heroControl is { } hero && !EngineObject.IsNone(hero))
            {
                yield return hero;
            }
        }
    }
}
