/*
 * Feeds damaged charts and input logs to NoteInfo.TryParseArray, NotePattern.TrySplit and
 * InputLog.TryRead to show that they refuse bad data without throwing. Each test starts from valid
 * bytes, and Mutate makes a freshly damaged copy every round. Refused input ends the round.
 * Accepted charts are played through IngameLogic2, and accepted logs are checked and written back.
 */
using System.Text;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;

namespace Tunova.Core.Tests.Ingame;

/// <summary>
/// The readers of bytes from outside (chart files, input logs) fed seeded mutations of valid inputs: each answers
/// true or false and never throws, and what they accept the replay engine can run.
/// </summary>
public sealed class OutsideBytesFuzzTests
{
    private const int ROUNDS = 3000;

    /// <summary>
    /// Holds entries with and without type and param, and both zero and non-zero durations, so
    /// edits can hit each shape.
    /// </summary>
    private const string CHART = """
        [{"room":0,"note":{"seconds":1.0,"durationSeconds":0}},{"room":1,"note":{"seconds":1.5,"durationSeconds":0}},
         {"room":2,"note":{"seconds":2.0,"durationSeconds":0.5}},{"room":3,"note":{"seconds":2.5,"durationSeconds":0}},
         {"room":0,"note":{"seconds":3.0,"durationSeconds":1.0,"type":0,"param":0}}]
        """;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void MutatedChartsAreReadOrRefusedWithoutThrowing(int seed)
    {
        // A fixed seed repeats the same edits and lane masks, so a failing round can be
        // reproduced.
        var random = new Random(seed);
        var valid = Encoding.UTF8.GetBytes(CHART);
        for (var round = 0; round < ROUNDS; round++)
        {
            // Edits can break the UTF-8 encoding. GetString then puts in replacement characters
            // instead of throwing, so the parser still receives a string.
            var text = Encoding.UTF8.GetString(Mutate(random, valid));
            if (!NoteInfo.TryParseArray(text, out var infos)) continue;
            if (!NotePattern.TrySplit(infos, 6f, out var pattern)) continue;
            var logic = new IngameLogic2(pattern.Notes.Select(n => new Note(n.Info)), 8f, 0, false, false);
            // Steps past the 6 s given to TrySplit, up to the engine's 8 s, with random masks 0 to
            // 15 covering four lanes. Nothing is asserted here: an exception is what fails the
            // test.
            for (var t = 0f; t < 8f; t += 0.25f) logic.Seek(t, (byte)random.Next(16));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void MutatedInputLogsAreReadOrRefusedWithoutThrowing(int seed)
    {
        var random = new Random(seed);
        var valid = InputLog.ToBytes([new IngameInputInfo(0, true, 1f), new IngameInputInfo(0, false, 1.1f), new IngameInputInfo(3, true, 2.5f)]);
        for (var round = 0; round < ROUNDS; round++)
        {
            var bytes = Mutate(random, valid);
            if (!InputLog.TryRead(bytes, out var records)) continue;
            Assert.All(records, r => Assert.True(r.Lane is >= 0 and <= 3 && float.IsFinite(r.Time)));
            // Whatever was accepted must survive being written and read again with the same number
            // of records.
            Assert.True(InputLog.TryRead(InputLog.ToBytes(records), out var again));
            Assert.Equal(records.Count, again.Count);
        }
    }

    /// <summary>One to four edits: flipped bits, replaced, inserted or deleted bytes, a cut, or a repeated slice.</summary>
    public static byte[] Mutate(Random random, byte[] input)
    {
        var bytes = new List<byte>(input);
        for (var edits = random.Next(1, 5); edits > 0; edits--)
        {
            // Stays at 0 for an empty list, the one index where Insert and RemoveRange still work
            // on it.
            var at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            switch (random.Next(6))
            {
                // The guards matter after a cut has emptied the list: cases 0, 1 and 3 then fall
                // to the default branch, which copies a slice of length 0 and changes nothing.
                case 0 when bytes.Count > 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1 when bytes.Count > 0: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes.Insert(at, (byte)random.Next(256)); break;
                case 3 when bytes.Count > 0: bytes.RemoveAt(at); break;
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                default:
                    // Limits the slice to the bytes left after the position, so GetRange stays
                    // inside the list.
                    var length = Math.Min(random.Next(1, 16), bytes.Count - at);
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
            }
        }
        return [.. bytes];
    }
}
