using Engine;
using Engine.Backend.Raylib;
using Engine.Rendering;
using Engine.Storage;

namespace Pavo.App;

/// <summary>
/// How the game draws on this machine: anti-aliasing and the shadow map, sized to what the GPU affords.
/// A GPU chip pays little for 4x multisampling and a 2048 shadow map; a software rasteriser pays for every
/// sample on the CPU, so it gets the edge-smoothing pass and a 1024 map instead. Multisampling must be asked
/// for before the window opens, which is before the GPU can say what it is, so each start remembers what it
/// found for the next one (the first start assumes software). The settings keys and the command line
/// (<c>--msaa</c>, <c>--shadow-map</c>) override the choice.
/// </summary>
public static class RenderQuality
{
    /// <summary>Setting: -1 chooses for the GPU, 0 no multisampling (edge smoothing instead), 4 multisampling.</summary>
    public const string MsaaKey = "render.msaa";
    /// <summary>Setting: -1 smooths edges exactly when there is no multisampling, 0 never, 1 always.</summary>
    public const string EdgeSmoothingKey = "render.edge_smoothing";
    /// <summary>Setting: -1 chooses for the GPU, 0 planar shadows, else the map's side in texels.</summary>
    public const string ShadowMapKey = "render.shadow_map";
    /// <summary>What the last start found: 1 a software rasteriser, 0 a GPU chip; unset before the first start.</summary>
    public const string SoftwareGpuKey = "render.software_gpu";

    public readonly record struct Choice(int Msaa, bool EdgeSmoothing, int ShadowMapSize);

    public static bool IsShadowMapSize(int n) => n == 0 || (n >= 256 && n <= 4096 && (n & (n - 1)) == 0);

    /// <summary>The command line first, then the settings, then what suits the GPU last seen (software when unknown).</summary>
    public static Choice Choose(int? msaaOption, int msaaSetting, int? shadowOption, int shadowSetting, int softwareGpu, int smoothingSetting = -1)
    {
        bool software = softwareGpu != 0;
        int msaa = msaaOption ?? (msaaSetting is 0 or 4 ? msaaSetting : software ? 0 : 4);
        int shadow = shadowOption ?? (shadowSetting >= 0 && IsShadowMapSize(shadowSetting) ? shadowSetting : software ? 1024 : 2048);
        bool smoothing = smoothingSetting is 0 or 1 ? smoothingSetting == 1 : msaa == 0;
        return new Choice(msaa, smoothing, shadow);
    }

    /// <summary>Applies the choice before the window opens, and learns the GPU once it has.</summary>
    public static Choice Apply(Runtime runtime, CommandLine cmd, HostOptions host, IPlatform platform)
    {
        var prefs = runtime.Prefs;
        var choice = Choose(cmd.Msaa, prefs.GetInt(MsaaKey, -1), cmd.ShadowMap, prefs.GetInt(ShadowMapKey, -1), prefs.GetInt(SoftwareGpuKey, 1),
            prefs.GetInt(EdgeSmoothingKey, -1));
        host.Window.Msaa = choice.Msaa;
        Graphics.EdgeSmoothing = choice.EdgeSmoothing;
        Graphics.ShadowMapSize = choice.ShadowMapSize;
        if (cmd.Uncapped)
        {
            host.Window.TargetFps = 0;
            host.Window.VSync = false;
        }
        if (platform is RaylibPlatform window)
        {
            void Opened()
            {
                RaylibPlatform.WindowOpened -= Opened;
                Remember(prefs, window.IsSoftwareRenderer);
                Log.Info($"Rendering on {(window.RendererName.Length > 0 ? window.RendererName : "an unnamed GPU")}: "
                    + (choice.Msaa > 0 ? $"{choice.Msaa}x multisampling" : "no multisampling") + (choice.EdgeSmoothing ? ", edge smoothing" : "")
                    + (choice.ShadowMapSize > 0 ? $", {choice.ShadowMapSize} shadow map" : ", planar shadows")
                    + (cmd.Uncapped ? ", uncapped" : "") + ".");
            }
            RaylibPlatform.WindowOpened += Opened;
        }
        return choice;
    }

    private static void Remember(KeyValueStore prefs, bool software)
    {
        if (prefs.GetInt(SoftwareGpuKey, -1) == (software ? 1 : 0)) return;
        prefs.SetInt(SoftwareGpuKey, software ? 1 : 0);
    }
}
