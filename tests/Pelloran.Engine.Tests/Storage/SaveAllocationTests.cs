/*
 * Measures what the calling thread allocates when a record is changed in place, saved and handed
 * to the background writer, once per simulated frame. The first 20 of 200 frames are warm-up and
 * are not counted. Afterwards the file is compared with what the serializer gives for the last
 * record.
 */
using System.Text.Json;

namespace Pelloran.Engine.Tests.Storage;

// Holds an allocation count, so the class runs by itself.
[Collection(WholeProcessCollection.Name)]
public sealed class SaveAllocationTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly FakeTime _time = new();

    public void Dispose() => _folder.Dispose();

    public enum Kind { Plain, Golden }

    public sealed class Record
    {
        public int Scrap;
        public long Coin;
        public double Rate;
        public Kind Kind;
        /// <summary>
        /// Quotes and a non-ASCII letter make the final text comparison cover escaping as well.
        /// </summary>
        public string Name = "player \"one\" ü";
        public bool Muted { get; set; }
    }

    [Fact]
    public void A_frame_that_saves_a_record_changed_in_place_and_hands_it_to_the_writer_allocates_nothing_once_warm()
    {
        var save = new SaveFile(_folder.Path, () => _time.Seconds, () => _time.Utc, new RecordingLog(), writeInBackground: true);
        var record = new Record();
        long frames = 0;
        for (var i = 0; i < 200; i++)
        {
            record.Scrap = i * 7;
            // Grows in each frame, so each one has a real change to write and the write count can
            // reach 200.
            record.Coin += 997;
            record.Rate = i * 0.25;
            record.Kind = (Kind)(i % 2);
            record.Muted = i % 3 == 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            save.Save("PlayerData", record);
            save.Save("Level", 44);
            save.EndOfFrame();
            // Read before WaitForWrites, so the cost of waiting is left out; the counter is per
            // thread, so the writer's own allocations are too.
            if (i >= 20) frames += GC.GetAllocatedBytesForCurrentThread() - before;
            save.WaitForWrites();
        }

        Assert.Equal(0, frames);
        Assert.Equal(200, save.WriteCount);
        // The file holds the last record exactly as the save encoding writes it.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(save.FilePath));
        Assert.Equal(JsonSerializer.Serialize(record, SaveJson.Options), doc.RootElement.GetProperty("PlayerData").GetRawText());
    }
}
