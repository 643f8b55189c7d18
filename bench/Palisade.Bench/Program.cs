using BenchmarkDotNet.Running;
using Palisade.Bench;

// Run by hand: dotnet run -c Release --project bench/Palisade.Bench -- --filter '*'
// Or: ... -- --atlas-pictures DIR   (the same village frame drawn packed and unpacked, as two PNGs)
// Or: ... -- --draw-ratio ROUNDS FRAMES   (the village frame's rate against the bare Raylib loop, taken in turns)
// Or: ... -- --battle-digest FILE   (two seeded battles, a line per frame; diff the files of two builds)
// Or: ... -- --draw-texture-sizes ROUNDS FRAMES WxH...   (the bare loop's quads from textures of those sizes, in turns)
if (args.Length == 2 && args[0] == "--atlas-pictures")
{
    using var village = new DesktopVillage();
    village.Renderer.PackSprites = false;
    village.Capture(Path.Combine(args[1], "unpacked.png"));
    int unpacked = village.Renderer.TextureSwitches;
    village.Renderer.PackSprites = true;
    village.Capture(Path.Combine(args[1], "packed.png"));
    Console.WriteLine($"Texture switches in the frame: {unpacked} with a texture per picture, {village.Renderer.TextureSwitches} packed.");
    return;
}
if (args.Length == 3 && args[0] == "--draw-ratio")
{
    DesktopDrawRatio.Run(int.Parse(args[1]), int.Parse(args[2]));
    return;
}
if (args.Length >= 4 && args[0] == "--draw-texture-sizes")
{
    DesktopDrawRatio.RunTextureSizes(int.Parse(args[1]), int.Parse(args[2]), args[3..]);
    return;
}
if (args.Length == 2 && args[0] == "--battle-digest")
{
    BattleDigest.Write(args[1]);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
