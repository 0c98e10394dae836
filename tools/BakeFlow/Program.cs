// Bakes the mirror-glaze flow map of every tier shape: dotnet run --project tools/BakeFlow [-- OUTPUT_FOLDER]
// (default content/FlowMaps). The game runs the same baker as `--tool bake-flow`.
var folder = args.Length > 0 ? args[0] : Path.Combine("content", Pavo.FlowMap.Folder);
foreach (var file in Pavo.FlowMap.BakeAll(folder)) Console.WriteLine($"wrote {file}");
