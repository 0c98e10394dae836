using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// Shaping and laying out one interface text when it changes (glyphs already cached): a Latin button label,
/// an Arabic line with a number in it, a Thai line and a Chinese sentence broken over lines with best fit.
/// </summary>
[MemoryDiagnoser]
public class TextShapingBenchmarks : RuntimeBenchmark
{
    private Runtime _runtime = null!;
    private Text _text = null!;
    private string _a = "", _b = "";

    [Params("latin", "arabic", "thai", "chinese")]
    public string Script = "latin";

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StartRuntime("cake-bench-text", drawWhenHeadless: true);
        var canvas = UiBuilder.Canvas("bench");
        (_a, _b) = Script switch
        {
            "arabic" => ("مرحبا بك في المخبز! لديك 250 عملة", "مرحبا بك في المخبز! لديك 251 عملة"),
            "thai" => ("ยินดี\u200Bต้อนรับ\u200Bสู่\u200Bร้าน\u200Bเค้ก", "ยินดี\u200Bต้อนรับ\u200Bสู่\u200Bร้าน\u200Bเค้ก!"),
            "chinese" => ("欢迎来到你的蛋糕店！装饰你的第一个蛋糕，赚取金币。", "欢迎来到你的蛋糕店！装饰你的第一个蛋糕，赚取金币！"),
            _ => ("Decorate your first cake", "Decorate your second cake"),
        };
        _text = UiBuilder.Label(canvas.Transform, "t", _a, 56, Color.Black, rectSize: new Vector2(700, 220));
        _text.BestFit = true; _text.MinSize = 24; _text.MaxSize = 56;
        for (int i = 0; i < 4; i++) { _text.Value = i % 2 == 0 ? _b : _a; _ = _text.PreferredSize; }
    }

    /// <summary>One change of the text and its new layout.</summary>
    [Benchmark]
    public Vector2 ChangeAndLayout()
    {
        _text.Value = ReferenceEquals(_text.Value, _a) ? _b : _a;
        return _text.PreferredSize;
    }
}
