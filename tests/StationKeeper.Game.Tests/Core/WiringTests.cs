/*
 * Checks the game's dependency injection by starting it and by reflection over its assembly. One
 * test leaves a binding out, reads the member and type out of the start-up error, and confirms by
 * reflection that this member really asks for that type. Another compares the optional [Inject]
 * members found in the code with the table of permitted ones. The last starts the game with
 * nothing left out.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using StationKeeper.Engine.Container;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Core;

/// <summary>The game starts fully wired or not at all: a missing binding names who needed it.</summary>
public sealed class WiringTests
{
    /// <summary>
    /// The injected members that may stay empty, and why their absence is part of the design. Every other
    /// [Inject] member is required: the game refuses to start without it.
    /// </summary>
    private static readonly Dictionary<string, string> DesignedOptional = new()
    {
        ["ConnectionCheckComponent._connection"] =
            "the connection object is a placed scene child that a scene may lack; without it the check ends at once",
        ["ConnectionSystem._handler"] =
            "the web transport: the game makes its own, a test hands in one that answers without a network",
    };

    [Theory]
    [InlineData(typeof(UnitFactory))]
    [InlineData(typeof(PlayerView))]
    [InlineData(typeof(ComponentPool<AIUnit>))]
    public void Leaving_a_binding_out_of_the_installer_stops_start_up_naming_the_member_and_its_type(Type omitted)
    {
        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            // The harness starts the game in its constructor, so the exception comes from this
            // line and the body can stay empty. The harness removes its own save folder when the
            // start throws.
            using var game = new GameHarness(skipTutorial: true, beforeInstall: c => c.Omit(omitted));
        });

        // "Owner.member needs a T", "Owner.Method needs a T ('parameter')" or "Owner needs a T ('constructor parameter')".
        var m = Regex.Match(e.Message, @"^(\w+)(?:\.(\w+))? needs a (.+?)(?: \('(\w+)'\))?, and nothing is bound for it\.$");
        // A text like "A.B needs a C, and nothing is bound for it." gives A, B and C as groups 1
        // to 3. A group that took no part in the match reads as an empty string, which AskedTypes
        // relies on to tell the three forms apart.
        Assert.True(m.Success, e.Message);
        Assert.Equal(DiContainer.NameOf(omitted), m.Groups[3].Value);
        // The named member (or argument) really asks for that type on the named class, and is required.
        var owner = typeof(GameSession).Assembly.GetTypes().Single(t => t.Name == m.Groups[1].Value);
        Assert.Contains(omitted, AskedTypes(owner, m.Groups[2].Value, m.Groups[4].Value));
    }

    /// <summary>
    /// Finds the types asked for under the name in the message. A member alone is a field or
    /// property, a member with a parameter is an [Inject] method, and a parameter without a member
    /// belongs to a constructor.
    /// </summary>
    private static IEnumerable<Type> AskedTypes(Type owner, string member, string parameter)
    {
        // Optional members are dropped, so an error that blames one of them finds no type here and
        // fails the test.
        if (member.Length > 0 && parameter.Length == 0)
            return InjectedMembers(owner).Where(x => x.Member.Name == member && !x.Optional).Select(x => x.Type);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var calls = member.Length > 0
            ? owner.GetMethods(flags).Where(x => x.Name == member && x.GetCustomAttribute<InjectAttribute>() is not null).Cast<MethodBase>()
            : owner.GetConstructors(flags);
        return calls.SelectMany(c => c.GetParameters()).Where(p => p.Name == parameter).Select(p => p.ParameterType);
    }

    [Fact]
    public void Only_the_members_whose_absence_is_designed_are_optional()
    {
        // InjectedMembers also returns inherited members, so the DeclaringType test keeps a base
        // class member from being reported again for each derived class.
        var optional = typeof(GameSession).Assembly.GetTypes()
            .SelectMany(t => InjectedMembers(t).Where(x => x.Optional && x.Member.DeclaringType == t).Select(x => $"{t.Name}.{x.Member.Name}"))
            .Order()
            .ToList();
        var unexplained = optional.Except(DesignedOptional.Keys).ToList();
        Assert.True(unexplained.Count == 0,
            $"optional injected members with no designed absence: {string.Join(", ", unexplained)} (make them required, or list them here with the reason)");
        // The check above catches a new optional member; this one also catches a table entry whose
        // member has become required or is gone.
        Assert.Equal(DesignedOptional.Keys.Order(), optional);
    }

    [Fact]
    public void The_game_starts_with_every_required_member_bound()
    {
        using var game = new GameHarness(skipTutorial: true);
        game.StepUntilPlaying();
        game.AssertNoErrors();
        Assert.NotNull(game.Resolve<LevelSystem>().CurrentLevel);
    }

    /// <summary>
    /// Walks up the base classes because reflection on a derived type does not return the private
    /// fields of its bases. DeclaredOnly keeps each level to its own members, so inherited public
    /// ones are not returned twice.
    /// </summary>
    private static IEnumerable<(MemberInfo Member, Type Type, bool Optional)> InjectedMembers(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<InjectAttribute>() is { } a) yield return (f, f.FieldType, a.Optional);
            foreach (var p in t.GetProperties(flags | BindingFlags.DeclaredOnly))
                if (p.GetCustomAttribute<InjectAttribute>() is { } a) yield return (p, p.PropertyType, a.Optional);
        }
    }
}
