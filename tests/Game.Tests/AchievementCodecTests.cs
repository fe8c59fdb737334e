/*
 * Checks that an achievement table survives being turned into a binary stream or text and back.
 * Encode output is read by the platform's NRBF decoder as well as by AchievementCodec.Decode, so
 * the layout is judged by an independent reader and not just by the codec's own inverse. Serialize
 * and Deserialize are checked as the text pair, and malformed text has to throw.
 */
using System.Formats.Nrbf;
using Game;

namespace Game.Tests;

public class AchievementCodecTests
{
    /// <summary>
    /// The keys cover non-ASCII text, a key of length zero and one of 300 characters, whose length
    /// no longer fits the single-byte form (up to 127) of the format's string prefix.
    /// </summary>
    private static readonly KeyValuePair<string, bool>[] Sample =
    [
        new("GameOver", true), new("Clear", false), new("日本語のキー", true), new("", false), new(new string('x', 300), true),
    ];

    [Fact]
    public void EncoderOutputIsADictionaryStreamThatTheNrbfDecoderReadsBackInOrder()
    {
        var bytes = AchievementCodec.Encode(Sample);

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.StartsWith("System.Collections.Generic.Dictionary`2[[System.String", root.TypeName.FullName);
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], root.MemberNames);
        // Bounded from below alone, since a hash table may hold more buckets than entries.
        Assert.True(root.GetInt32("HashSize") >= Sample.Length);
        Assert.StartsWith("System.Collections.Generic.GenericEqualityComparer`1", root.GetClassRecord("Comparer")!.TypeName.FullName);

        var pairs = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("KeyValuePairs")!;
        var decoded = pairs.GetArray().Cast<ClassRecord>().Select(p => new KeyValuePair<string, bool>(p.GetString("key")!, p.GetBoolean("value"))).ToArray();
        Assert.Equal(Sample, decoded);

        Assert.Equal(Sample, AchievementCodec.Decode(bytes).ToArray());
    }

    [Fact]
    public void DecodedTableRoundTripsAndIgnoresZeroBytesAfterTheEndRecord()
    {
        var table = SaveData.NewAchievementTable();
        table["Clear"] = true;
        table["Allachievement"] = true;
        var text = AchievementCodec.Serialize(table);
        var padded = AchievementCodec.Encode(table).Concat(new byte[64]).ToArray();

        var once = AchievementCodec.Deserialize(text);
        Assert.Equal(table.ToArray(), once.ToArray());
        // Serializing the decoded table again must give identical text, which holds only if entry
        // order survives the trip.
        Assert.Equal(text, AchievementCodec.Serialize(once));
        Assert.Equal(table.ToArray(), AchievementCodec.Decode(padded).ToArray());
    }

    [Fact]
    public void EmptyTableRoundTrips()
    {
        var empty = new Dictionary<string, bool>();
        Assert.Empty(AchievementCodec.Deserialize(AchievementCodec.Serialize(empty)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("AAEAAAD/////AQAAAAAAAAAL")]   // a header and an end record, no object
    [InlineData("not base64!")]
    public void MalformedInputThrowsInsteadOfGuessing(string base64)
    {
        Assert.ThrowsAny<Exception>(() => AchievementCodec.Deserialize(base64));
    }
}
