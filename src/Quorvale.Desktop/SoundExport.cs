// SoundExport — writes every synthesized sound of the game as a 16-bit WAV file, for listening outside the game.
using Quorvale.Game.Art;
using Quorvale.Platform;

namespace Quorvale.Desktop;

public static class SoundExport
{
    public static int Run(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var bank = new SoundBank();
            foreach (var clip in bank.All)
                File.WriteAllBytes(Path.Combine(dir, clip.name + ".wav"), WavFile.Encode(clip));
            Console.WriteLine($"{bank.All.Count} sounds built in {bank.BuildMilliseconds:0.0} ms, written to {Path.GetFullPath(dir)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("sound export failed: " + e.Message);
            return 1;
        }
    }
}
