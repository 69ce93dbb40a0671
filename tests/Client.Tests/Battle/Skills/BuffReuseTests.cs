using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Client.Battle.Model;
using Client.Battle.Skills;
using Engine.Messaging;

namespace Client.Tests.Battle.Skills;

/// <summary>Ended buff and debuff objects serving later adds: nothing of their last use may reach the next one.</summary>
public sealed class BuffReuseTests : IDisposable
{
    private readonly BattleFixture battle = new();
    private readonly ProbeUnit first;
    private readonly ProbeUnit second;

    public BuffReuseTests()
    {
        first = BattleFixture.Unit(new HeroData(SideType.Left, 1001), SideType.Left);
        second = BattleFixture.Unit(new HeroData(SideType.Left, 1002), SideType.Left, "0:3:1002:Second");
        battle.Host.StepFrames(1);
    }

    public void Dispose() => battle.Dispose();

    // Every field of every kind that is reused, scrambled, then reset: each must read as on a new object (lists
    // emptied, cached handlers only of the object itself). A field a kind forgets to reset fails here by name.
    [Fact]
    public void AResetObjectOfEveryReusedKindHoldsWhatANewOneHolds()
    {
        var kinds = Enum.GetValues<BuffType>().Select(id => (BaseUnit)BuffKinds.New(id))
            .Concat(Enum.GetValues<DeBuffType>().Select(id => (BaseUnit)BuffKinds.New(id)))
            .Where(unit => unit.Reusable)
            .DistinctBy(unit => unit.GetType())
            .ToList();
        Assert.Contains(kinds, unit => unit is Buff_2029_Unit);
        Assert.Contains(kinds, unit => unit is Debuff_2035_Unit);

        var stale = new List<string>();
        foreach (var unit in kinds)
        {
            var fields = Fields(unit.GetType()).ToList();
            var fresh = fields.ToDictionary(f => f, f => f.GetValue(unit));
            foreach (var field in fields)
            {
                Scramble(unit, field);
            }

            unit.Reset();
            foreach (var field in fields)
            {
                var value = field.GetValue(unit);
                var ok = field.FieldType.IsValueType || field.FieldType == typeof(string)
                    ? Equals(value, fresh[field])
                    : value is Delegate handler ? ReferenceEquals(handler.Target, unit)
                    : ReferenceEquals(value, fresh[field]) && value is not ICollection { Count: > 0 };
                if (!ok)
                {
                    stale.Add(unit.GetType().Name + "." + field.Name);
                }
            }
        }

        Assert.Empty(stale);
    }

    // The object of an ended unit serves the next add of its id, at the end of the list as a new unit would be; its
    // last owner's death, which a handler per unit used to carry to the object, leaves the new use alone.
    [Fact]
    public void AReusedUnitJoinsLastAndHearsNothingOfItsLastOwner()
    {
        var buffs = BuffMgr.Instance;
        var ended = Add(first, 0f);
        var kept = Add(second, 60f);
        buffs.Update();
        buffs.Update();
        Assert.DoesNotContain(ended, buffs.buffUnits);
        var defence = first.fightData!.dqfy;

        var reused = Add(second, 60f);
        first.RaiseReallyDestroyed();
        buffs.Update();

        Assert.Same(ended, reused);
        Assert.Equal([kept, reused], buffs.buffUnits);
        Assert.True(buffs.DetectSingleBuff(second, BuffType.add_def, out var oldest));
        Assert.Same(kept, oldest);
        Assert.Same(second, reused.owner);
        Assert.False(reused.IsFinish);
        Assert.Equal(defence, first.fightData.dqfy);
        Assert.Equal(second.fightData!.defense * 1.2f, second.fightData.dqfy, 3);

        second.RaiseReallyDestroyed();
        Assert.Equal(FinishCause.ownerDead, reused.finishCause);
    }

    private static BuffUnit Add(ProbeUnit owner, float time) =>
        BuffMgr.Instance.AddBuff(owner, new SkillBuffEffectParamters { buffType = BuffType.add_def, continueTime = time, paramters = [0.1f] })!;

    private static IEnumerable<FieldInfo> Fields(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The kind an object was made for is what lets it serve that id again.
                if (field.Name.Contains(nameof(BaseUnit.KindId), StringComparison.Ordinal) || field.FieldType == typeof(TimerHandle))
                {
                    continue;
                }

                yield return field;
            }
        }
    }

    // A value no new object holds; references become other objects of the field's type, lists gain an item.
    private static void Scramble(BaseUnit unit, FieldInfo field)
    {
        var type = field.FieldType;
        var value = field.GetValue(unit);
        object? other = type switch
        {
            _ when type == typeof(float) => 7.25f,
            _ when type == typeof(int) => 7,
            _ when type == typeof(bool) => !(bool)value!,
            _ when type == typeof(Vector3) => new Vector3(1f, 2f, 3f),
            _ when type == typeof(string) => "stale",
            _ when type.IsEnum => Enum.ToObject(type, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture) + 1),
            _ when typeof(Delegate).IsAssignableFrom(type) => value,
            _ when value is IList list => AddOne(list),
            _ when type == typeof(TimerScheduler) => new TimerScheduler(),
            _ when !type.IsAbstract && !type.IsInterface => RuntimeHelpers.GetUninitializedObject(type),
            _ => value,
        };
        if (!field.IsInitOnly)
        {
            field.SetValue(unit, other);
        }
    }

    private static IList AddOne(IList list)
    {
        var item = list.GetType().GetGenericArguments()[0];
        list.Add(item.IsValueType ? Activator.CreateInstance(item) : RuntimeHelpers.GetUninitializedObject(item));
        return list;
    }
}
