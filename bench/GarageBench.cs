/*
 * Times two formats on identical data: Setup fills one garage and encodes it once in each, so the
 * read benchmarks decode ready-made bytes while the write benchmarks encode the shared object. The
 * in-memory writers reuse one stream, which each has to empty first. The file benchmarks work in a
 * folder whose path Setup picks and Cleanup removes. Each benchmark returns a length or a car
 * count, so BenchmarkDotNet consumes a result and the work can't be optimised away.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;

namespace Kerbside.Bench;

/// <summary>
/// Saving and loading a garage of 1,000 cars: our MS-NRBF writer and reader (and the reader's general
/// decoder alone), in memory and through the atomic file store, next to System.Text.Json writing and
/// reading the same records.
/// </summary>
[MemoryDiagnoser]
public class GarageBench
{
    private const int CarCount = 1000;

    /// <summary>
    /// System.Text.Json skips public fields unless told otherwise. One shared instance also keeps
    /// its cached type metadata between calls, so that cost isn't paid on each iteration.
    /// </summary>
    private static readonly JsonSerializerOptions s_Json = new() { IncludeFields = true };

    private SavedClass m_Garage = new();
    private byte[] m_Nrbf = [];
    private byte[] m_JsonBytes = [];
    private readonly MemoryStream m_Buffer = new();
    private string m_Folder = "";
    private GarageFile m_File = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Garage = new SavedClass();
        for (int i = 1; i <= CarCount; i++)
        {
            // The remainders vary the records predictably: car 4 gets body meter 4 and performance
            // meter (4 + 2) % 6 = 0, and one car in ten has a description, the rest null.
            m_Garage.savedCarProfiles.Add(i, new CarProfile
            {
                id = 100 + i,
                name = $"Car number {i}",
                description = i % 10 == 0 ? "restored by the workshop" : null,
                carCategory = (CarCategory)(i % 5),
                bodyMeter = i % 6,
                performanceMeter = (i + 2) % 6,
                askingPrice = 800 + i,
                currentPrice = 1100 + i,
                priceByBodyRepair = 350,
                priceByPerformanceRepair = 250,
                priceRestoredFinal = 1700 + i,
                isPolished = i % 2 == 0,
                isPerformanceIncrease = i % 3 == 0,
                levelNumber = i,
            });
        }
        m_Nrbf = GarageWriter.ToBytes(m_Garage);
        m_JsonBytes = JsonSerializer.SerializeToUtf8Bytes(m_Garage, s_Json);
        // The process id keeps benchmark processes running at the same time out of each other's
        // folder.
        m_Folder = Path.Combine(Path.GetTempPath(), "kerbside-garage-bench-" + Environment.ProcessId);
        m_File = new GarageFile(m_Folder);
        Console.WriteLine($"// garage of {CarCount} cars: MS-NRBF {m_Nrbf.Length} bytes, JSON {m_JsonBytes.Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Directory.Delete throws on a missing folder, and the in-memory benchmarks save nothing
        // there.
        if (Directory.Exists(m_Folder))
        {
            Directory.Delete(m_Folder, recursive: true);
        }
    }

    [Benchmark(Baseline = true)]
    public long NrbfWriteToMemory()
    {
        // Emptying the stream also pulls its position back to 0 but keeps its capacity, so later
        // iterations don't pay for growing the buffer.
        m_Buffer.SetLength(0);
        GarageWriter.Write(m_Buffer, m_Garage);
        return m_Buffer.Length;
    }

    [Benchmark]
    public int NrbfReadFromMemory() => GarageReader.Read(m_Nrbf).savedCarProfiles.Count;

    // The same bytes through the general decoder alone, the path of files in any other layout.
    [Benchmark]
    public int NrbfReadFromMemoryGeneral() => GarageReader.ReadWithGeneralDecoder(m_Nrbf).savedCarProfiles.Count;

    [Benchmark]
    public int NrbfSaveAndLoadFile()
    {
        m_File.Save(m_Garage);
        return m_File.Load().Garage.savedCarProfiles.Count;
    }

    [Benchmark]
    public long JsonWriteToMemory()
    {
        m_Buffer.SetLength(0);
        JsonSerializer.Serialize(m_Buffer, m_Garage, s_Json);
        return m_Buffer.Length;
    }

    [Benchmark]
    public int JsonReadFromMemory() => JsonSerializer.Deserialize<SavedClass>(m_JsonBytes, s_Json)!.savedCarProfiles.Count;

    [Benchmark]
    public int JsonSaveAndLoadFile()
    {
        // The same atomic, durable scheme as the garage store, so only the format differs.
        string path = Path.Combine(m_Folder, "garage.json");
        string temp = path + ".tmp";
        Directory.CreateDirectory(m_Folder);
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
        {
            JsonSerializer.Serialize(file, m_Garage, s_Json);
            // Forces the bytes to disk before the rename, so the final name never points at
            // contents still waiting in the system's cache.
            file.Flush(flushToDisk: true);
        }
        // File.Replace needs an existing target, so the first save moves the temporary file
        // instead; later ones keep the previous save as .bak.
        if (File.Exists(path))
        {
            File.Replace(temp, path, path + ".bak", ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, path);
        }
        using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, FileOptions.SequentialScan);
        return JsonSerializer.Deserialize<SavedClass>(read, s_Json)!.savedCarProfiles.Count;
    }
}
