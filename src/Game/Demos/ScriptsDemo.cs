/*
 * Lays out one label per entry of Lines down a tall card, then pins a last label to the card's
 * bottom edge to show best fit in a tight box. Build does it in a single pass, moving a y cursor
 * down by each row's height. Row heights and colours are picked by index, so the order of Lines
 * matters.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo.Demos;

/// <summary>Text in every script the interface speaks: shaped Arabic joined right to left with numbers in it,
/// Thai with stacked marks, Vietnamese, Cyrillic, Korean, Chinese and Japanese broken between characters,
/// and best fit shrinking a long line into a small box.</summary>
[Demo("scripts", "text shaping: Arabic joined right to left, Thai marks, Vietnamese, Cyrillic, Korean, Chinese, Japanese")]
public sealed class ScriptsDemo : IDemo
{
    private static UiTheme T => UiTheme.Default;

    /// <summary>
    /// Bold selects the heavier face for that row. The first Thai entry holds zero-width spaces
    /// between its words, which are easily lost when the text is retyped.
    /// </summary>
    private static readonly (string Text, bool Bold)[] Lines =
    {
        ("مرحبا بك في المخبز! لديك 250 عملة", true),
        ("اربح 3 نجوم و100 عملة", false),
        ("ยินดีต้อนรับ​สู่​ร้าน​เค้ก​ของ​คุณ", true),
        ("น้ำตาล ผู้ใหญ่ กี่ที่ ปั้น", false),
        ("Chào mừng đến tiệm bánh! Trang trí chiếc bánh đầu tiên", false),
        ("Добро пожаловать в кондитерскую!", false),
        ("케이크 가게에 오신 것을 환영합니다", true),
        ("欢迎来到你的蛋糕店！装饰你的第一个蛋糕，赚取金币。", false),
        ("歡迎來到你的蛋糕店！裝飾你的第一個蛋糕。", false),
        ("ケーキ屋さんへようこそ！最初のケーキをデコレーションしよう。", false),
        ("Bienvenue · Willkommen · Bem-vindo · ¡Bienvenido!", false),
    };

    public void Build(Runtime runtime)
    {
        var canvas = UiBuilder.Canvas("ScriptsDemo");
        var root = canvas.Transform;
        var bg = UiBuilder.Image(root, "Background", null, T.Background);
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        var card = UiBuilder.Panel(root, "Card", T.Panel, new Vector2(1000, 1780));
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 1780), Vector2.Zero);
        float y = -40;
        for (int i = 0; i < Lines.Length; i++)
        {
            var (text, bold) = Lines[i];
            // Indices 7 to 9 are the two Chinese lines and the Japanese one, which get room to
            // wrap. Inserting an entry above them means shifting these numbers.
            float h = i is 7 or 8 or 9 ? 170 : 110;
            var label = UiBuilder.Label(card.Transform, "Line" + i, text, 56, i % 2 == 0 ? T.Text : T.PrimaryDark, bold, TextAnchor.MiddleLeft, new Vector2(900, h));
            label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(900, h), new Vector2(0, y), new Vector2(0.5f, 1));
            label.BestFit = true; label.MaxSize = 56; label.MinSize = 30;
            // Eight rows of 110 and three of 170, each with a gap of 10, bring the cursor from -40
            // to -1540. The bottom label starts at -1650, so about 110 units stay free for another
            // row.
            y -= h + 10;
        }
        var small = UiBuilder.Label(card.Transform, "Fit", "Ein sehr langer Knopftext, der schrumpfen muss", 60, T.TextMuted, true, TextAnchor.MiddleCenter, new Vector2(420, 90));
        small.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(420, 90), new Vector2(0, 40), new Vector2(0.5f, 0));
        // The text is far too wide for 420 units at size 60, so the low minimum gives best fit
        // room to shrink it.
        small.BestFit = true; small.MaxSize = 60; small.MinSize = 18;
        Log.Info($"scripts demo: {Lines.Length} lines; fonts {Fonts.Regular.Name} and {Fonts.Bold.Name}");
    }
}
