using System.Text.Json;
using System.Text.Json.Serialization;
using Game.MasterData;

namespace Game;

/// <summary>Readers for the content files and settings made at build time: the reflection-based ones are built
/// at run time, which the start-up waited for.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(TownMaster))]
[JsonSerializable(typeof(ProjectMaster))]
[JsonSerializable(typeof(JobMaster))]
[JsonSerializable(typeof(RegularEventMaster))]
[JsonSerializable(typeof(RandomEventMaster))]
[JsonSerializable(typeof(SaveSettings))]
[JsonSerializable(typeof(RankingSettings))]
[JsonSerializable(typeof(ShareSettings))]
[JsonSerializable(typeof(PlayerSettings))]
public sealed partial class ContentJson : JsonSerializerContext
{
    private static bool installed;

    /// <summary>Puts these readers first for the content files; call it before anything reads one (the program's
    /// start, the scenes' registration). Later it changes nothing.</summary>
    public static void Install()
    {
        if (!installed) installed = Engine.Resources.UseGeneratedJson(Default);
    }
}
