/*
 * Inspects the compiled rules assembly, found through Company, and its built-in catalog.
 * Reflection lists the assembly's references and static fields, so a forbidden dependency or a
 * writable static fails here without any rule being run. The last test checks that the catalog's
 * own ids fit together.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Rules.Tests;

/// <summary>The rules stand alone: no engine, no window game, and no process-wide state of their own.</summary>
public sealed class LayerTests
{
    private static readonly Assembly Rules = typeof(Company).Assembly;

    [Fact]
    public void The_rules_reference_neither_the_engine_nor_the_game()
    {
        var names = Rules.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain("Engine", names);
        Assert.DoesNotContain("Game", names);
        Assert.DoesNotContain(names, n => n != null && n.StartsWith("Raylib", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_static_field_of_the_rules_is_read_only()
    {
        // Readonly fields and constants pass. Compiler-generated types and names containing '<'
        // are left out because the compiler keeps caches for lambdas in writable statics that no
        // source line declares.
        var writable = Rules.GetTypes()
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() == null && !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && !f.IsLiteral && f.GetCustomAttribute<CompilerGeneratedAttribute>() == null)
                .Select(f => t.FullName + "." + f.Name))
            .ToList();
        Assert.Empty(writable);
    }

    [Fact]
    public void The_built_in_tables_are_the_game_content()
    {
        var c = Catalog.Default;
        Assert.NotEmpty(c.towns);
        Assert.NotEmpty(c.projects);
        Assert.Equal([1, 2, 3, 4, 5, 6], c.jobs.Select(j => j.id).Order());
        // A project with an unknown townId would make GetTown's result fail the null check.
        Assert.All(c.projects, p => Assert.NotNull(c.GetTown(p.townId)));
    }
}
