using System.Text.Json.Serialization;
using Game.MasterData;

namespace Game;

/// <summary>One ledger entry: an employee bound to a town's project for <see cref="term"/> more weeks.</summary>
public sealed class Asign
{
    public Character character;
    public Town town;
    public Project project;
    /// <summary>Weeks of work left; may reach 0 or below.</summary>
    public int term;

    public Asign(Character character, Town town, Project project, int term)
    {
        this.character = character;
        this.town = town;
        this.project = project;
        this.term = term;
    }

    /// <summary>For the save reader; a restored entry holds its own copies of the employee, town and project.</summary>
    [JsonConstructor]
    private Asign()
    {
        character = null!;
        town = null!;
        project = null!;
    }

    /// <summary>Events hand an entry over to another employee.</summary>
    [JsonIgnore] public Character Character { get => character; set => character = value; }
    [JsonIgnore] public Town Town => town;
    [JsonIgnore] public Project Project => project;
    [JsonIgnore] public int Term { get => term; set => term = value; }

    /// <summary>Takes weeks off the remaining work; a negative count lengthens it.</summary>
    public void ReduceTerm(int count) => term -= count;
}
