/*
 * Feeds 600 randomly damaged copies of the level files to LevelFiles.Parse and takes each accepted
 * document on through Build and Level.Init. Damage picks its targets from the list that Nodes
 * gathers, then drops them or swaps in a value from OddValues. One seeded Random drives both the
 * choice of file and the damage, so a failure comes back at the same run while the files and the
 * order of draws stay the same.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Pavo;

namespace Game.Tests.Play;

/// <summary>
/// The shipped levels, damaged at random (values swapped for odd ones, keys and items dropped, characters cut):
/// the check never throws, refuses only with a reason, and whatever it accepts builds and initialises.
/// </summary>
public class LevelFileFuzzTests : FlowTest
{
    /// <summary>
    /// 1e39 fits a double but not a 32-bit float, and 2147483647 and -2147483648 are the ends of
    /// the int range.
    /// </summary>
    private static readonly JsonNode?[] OddValues =
    {
        null, 0, -1, 1e39, -1e39, 1e8, 1e-7, 2147483647, -2147483648, "", "x", "M 0 0", true,
        new JsonArray(), new JsonObject(), JsonNode.Parse("[1e39, 0, 0]"), JsonNode.Parse("[0, 0]"),
        "Gameplay", "Profile", "StrokeManual", "FillManual", "BezierPath",
    };

    /// <summary>
    /// JSON nulls are left out: a null value has no JsonNode object, so there is no Parent to edit
    /// it through.
    /// </summary>
    private static List<JsonNode> Nodes(JsonNode root)
    {
        var all = new List<JsonNode>();
        void Walk(JsonNode? n)
        {
            if (n == null) return;
            all.Add(n);
            if (n is JsonObject o) foreach (var kv in o) Walk(kv.Value);
            if (n is JsonArray a) foreach (var x in a) Walk(x);
        }
        Walk(root);
        return all;
    }

    private static string Damage(string text, Random rnd)
    {
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        for (int m = 1 + rnd.Next(3); m > 0; m--)
        {
            // Gathered again in each round, because the round before may have removed or replaced
            // nodes.
            var nodes = Nodes(root);
            var target = nodes[rnd.Next(nodes.Count)];
            // A JsonNode can have only one parent, so the shared value is cloned before it enters
            // the tree.
            var odd = OddValues[rnd.Next(OddValues.Length)]?.DeepClone();
            bool drop = rnd.Next(4) == 0;
            // The root has no parent; when it is drawn, neither case matches and the round changes
            // nothing.
            switch (target.Parent)
            {
                case JsonObject o:
                    var key = o.First(kv => ReferenceEquals(kv.Value, target)).Key;
                    if (drop) o.Remove(key); else o[key] = odd;
                    break;
                case JsonArray a:
                    int i = a.IndexOf(target);
                    if (drop) a.RemoveAt(i); else a[i] = odd;
                    break;
            }
        }
        var s = root.ToJsonString();
        return rnd.Next(10) == 0 ? s.Remove(rnd.Next(s.Length), 1) : s;
    }

    [Fact]
    public void DamagedLevels_AreRefusedWithAReason_OrBuildAndInitialise()
    {
        var rnd = new Random(7);
        // GetFiles promises no order, so sorting keeps a seeded index on the same file.
        var files = Directory.GetFiles(Path.Combine(ResourceStore.FindContentRoot()!, "Levels"), "*.json").OrderBy(f => f).ToArray();
        int accepted = 0;
        for (int run = 0; run < 600; run++)
        {
            var damaged = Damage(File.ReadAllText(files[rnd.Next(files.Length)]), rnd);
            var errors = new List<string>();
            var doc = LevelFiles.Parse(damaged, "Damaged.json", errors);
            if (doc == null)
            {
                Assert.NotEmpty(errors);
                Assert.All(errors, e => Assert.StartsWith("Level file 'Damaged.json': ", e));
                continue;
            }
            accepted++;
            var go = LevelFiles.Build(doc.Value, "Damaged", null);
            var level = go.GetComponent<Level>()!;
            level.AddPhotoManual();
            level.Init(false);
            GameObject.DestroyImmediate(go);
        }
        // Some damage is harmless (a name, a colour within range): those files must still play.
        Assert.InRange(accepted, 1, 599);
    }
}
