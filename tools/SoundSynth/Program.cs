/*
 * Renders each effect recipe from Sounds.All and then the music loop into one folder, printing the
 * length of every file as it goes.
 */
using System.Globalization;
using SoundSynth;

// Writes the game's sounds as 16-bit mono WAV files.
// Usage: dotnet run --project tools/SoundSynth -- [output folder, default content/Audio]
var outDir = args.Length > 0 ? args[0] : Path.Combine(FindRoot(), "content", "Audio");
Directory.CreateDirectory(outDir);

foreach (var (key, make) in Sounds.All())
{
    var buffer = make();
    var path = Path.Combine(outDir, key + ".wav");
    WavWriter.Write(path, buffer);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key,-14} {buffer.Seconds,6:0.000} s  {new FileInfo(path).Length / 1024,5} KB"));
}

var music = Music.Make();
WavWriter.Write(Path.Combine(outDir, "music.wav"), music);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"music",-14} {music.Seconds,6:0.000} s  (loop)"));
return 0;

// Climbs from the working directory until a folder holds CakeStudio.sln, so the default output
// lands in the same place from any subfolder; with no such ancestor it settles for the working
// directory.
static string FindRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "CakeStudio.sln"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
