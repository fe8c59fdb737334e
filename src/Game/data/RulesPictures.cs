using System.Numerics;
using Engine;
using Game.Job;
using Game.MasterData;

namespace Game;

/// <summary>What the window adds to the rules' records: their pictures and the tables loaded by resource path.</summary>
public static class RulesPictures
{
    /// <summary>The whole job picture, pivot at the bottom-left; null when the picture is missing.</summary>
    public static Sprite? GetJobSprite(this Base job)
    {
        var texture = Resources.Load<Texture>("Job/" + job.GetType().Name);
        return texture == null ? null : Sprite.Whole(texture, new Vector2(0, 0));
    }

    public static Sprite? GetJobSprite(this Character character) => character.job.GetJobSprite();

    /// <summary>Moves the employee to a different job kind at the same level, drawn from the live company's source.</summary>
    public static void ChangeJob(this Character character) => character.ChangeJob(PlayData.Company.random);

    extension(Town town)
    {
        /// <summary>The town's picture, loaded from its resource path (the same path gives the same picture).</summary>
        public Sprite? TownSprite => string.IsNullOrEmpty(town.townSprite) ? null : Resources.Load<Sprite>(town.townSprite);

        /// <summary>This town's projects in table order.</summary>
        public Project[] Projects => ProjectMaster.Load().GetProjectsByTownId(town.id);
    }
}
