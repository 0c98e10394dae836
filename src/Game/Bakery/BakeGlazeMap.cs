using Engine;

namespace Pavo;

/// <summary>
/// Developer tool (<c>--tool bake-flow</c>): bakes the mirror-glaze flow map of every tier shape into the content
/// folder's FlowMaps (the files the level loader hands to the layers), prints each file and quits; exit code 1
/// when a map could not be written.
/// </summary>
public sealed class BakeGlazeMap : Behaviour
{
    /// <summary>Where the maps go; the content folder's FlowMaps unless set.</summary>
    public string? folder;

    protected override void Start()
    {
        var target = folder ?? Path.Combine(Runtime.Current.Resources.ContentRoot, FlowMap.Folder);
        int code = 0;
        try
        {
            foreach (var file in FlowMap.BakeAll(target)) Log.Info($"Flow map written to {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Flow maps could not be written to {target}: {e.Message}");
            code = 1;
        }
        Runtime.Current.Quit(code);
    }
}
