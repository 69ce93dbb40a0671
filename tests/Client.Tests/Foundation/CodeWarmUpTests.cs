/*
 * Compiles the types under Client.Battle through CodeWarmUp and checks the count it returns
 * against a count of their own methods taken by reflection.
 */
using Client.Battle.Model;
using Client.Foundation;

namespace Client.Tests.Foundation;

public sealed class CodeWarmUpTests
{
    [Fact]
    public void ReadiesTheBattleCodeAndWhatItCallsWithoutFailing()
    {
        var types = CodeWarmUp.LoadableTypes(typeof(FightData).Assembly)
            .Where(t => t.Namespace?.StartsWith("Client.Battle", StringComparison.Ordinal) == true)
            .ToArray();
        // Types with unbound type parameters are left out, since their methods can't be compiled
        // without type arguments. Constructors are counted separately because GetMethods does not
        // return them.
        var own = types.Where(t => !t.ContainsGenericParameters)
            .Sum(t => t.GetMethods(AllDeclared).Length + t.GetConstructors(AllDeclared).Length);

        var readied = CodeWarmUp.Compile(types);

        // Beyond the types' own methods: the generic instances and library methods they call.
        Assert.True(readied > own, $"readied {readied}, own methods {own}");
    }

    private const System.Reflection.BindingFlags AllDeclared =
        System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance
        | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
}
