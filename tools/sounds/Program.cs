// Writes the game's sounds into Resources/sounds as WAV files (16-bit signed mono PCM):
// short effects at 22050 Hz and two music loops at 44100 Hz that repeat without a seam.
// Run from the repository root: dotnet run --project tools/sounds [-- OUTPUT_DIR]
using SoundGen;

var outDir = args.Length > 0 ? args[0] : Path.Combine("Resources", "sounds");
Directory.CreateDirectory(outDir);
long total = 0;
foreach (var (name, rate, build) in Sounds.All)
{
    var samples = Sounds.Build(name, rate, build);
    var path = Path.Combine(outDir, name + ".wav");
    Wav.Write(path, samples, rate);
    long size = new FileInfo(path).Length;
    total += size;
    Console.WriteLine($"{name,-14} {samples.Length / (double)rate,5:0.00} s {size,7} bytes");
}
Console.WriteLine($"{Sounds.All.Count} files, {total} bytes in {outDir}");
return 0;
