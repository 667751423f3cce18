/*
 * Pins down the behaviour of the static Utilities helpers, from plain functions on numbers, text
 * and lists to helpers that need a running device. The plain ones are called directly, mostly with
 * tables of inputs and results. The scene, pointer and camera tests create a Device and call the
 * helpers inside device.Run, which makes that device the current one. Device.Step matters there:
 * destroyed objects and changes of the pointer are checked only after a step.
 */
using System.Numerics;
using System.Text.Json;
using Bhabhi.Engine;
using Mosaic;

namespace Bhabhi.Services.Tests.Mosaic;

public class UtilitiesTests
{
    /// <summary>
    /// With one zero the result is the other number, and with two zeros it is 0. A negative input
    /// still gives a positive divisor, as in -12 and 18 giving 6.
    /// </summary>
    [Theory]
    [InlineData(12, 18, 6)]
    [InlineData(18, 12, 6)]
    [InlineData(7, 5, 1)]
    [InlineData(9, 9, 9)]
    [InlineData(1, 1, 1)]
    [InlineData(7, 0, 7)]    // mended: the old search gave 1
    [InlineData(0, 12, 12)]  // mended
    [InlineData(0, 0, 0)]
    [InlineData(-12, 18, 6)]
    public void GCD_is_the_greatest_common_divisor(int a, int b, int expected) => Assert.Equal(expected, Utilities.GCD(a, b));

    /// <summary>
    /// Ease-in is t cubed and ease-out is 1 - (1 - t) cubed: at 0.5 that is 0.125 and 0.875. Both
    /// curves start at 0 and end at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0.875f, 0.125f)]
    [InlineData(1f, 1f, 1f)]
    public void Easing_follows_the_cubic_curves(float t, float easeOut, float easeIn)
    {
        Assert.Equal(easeOut, Utilities.EaseOut(t), 5);
        Assert.Equal(easeIn, Utilities.EaseIn(t), 5);
    }

    /// <summary>
    /// '@' and '[' sit directly before 'A' and after 'Z' in ASCII, so they catch a range check that
    /// is off by one. 'Ä' is a capital outside ASCII and stays unchanged.
    /// </summary>
    [Theory]
    [InlineData('A', 'a')]
    [InlineData('Z', 'z')]
    [InlineData('a', 'a')]
    [InlineData('@', '@')]
    [InlineData('[', '[')]
    [InlineData('Ä', 'Ä')]
    public void CharToLower_moves_only_ASCII_capitals(char c, char expected) => Assert.Equal(expected, Utilities.CharToLower(c));

    /// <summary>
    /// The columns are the data, whether quotes are escaped once more, and the expected text. With
    /// the flag set, {"a":1} comes out as {\"a\":1}, ready to be placed inside another JSON string.
    /// </summary>
    public static TheoryData<object?, bool, string> JsonCases => new()
    {
        { new Dictionary<string, object?> { ["a"] = 1, ["b"] = new List<object?> { true, "x" } }, false, """{"a":1,"b":[true,"x"]}""" },
        { new Dictionary<string, object?> { ["a"] = 1, ["b"] = new List<object?> { true, "x" } }, true, """{\"a\":1,\"b\":[true,\"x\"]}""" },
        { new List<object?> { 1.5f, -2L, false, null }, false, "[1.5,-2,false,null]" },
        // mended: contents are escaped, so the text stays valid JSON
        { new Dictionary<string, object?> { ["say \"hi\""] = "line\nbreak \\ and \"quote\"" }, false, """{"say \"hi\"":"line\nbreak \\ and \"quote\""}""" },
        { "it's", false, "\"it's\"" },
        { new Dictionary<string, object?>(), false, "{}" },
    };

    [Theory]
    [MemberData(nameof(JsonCases))]
    public void ConvertToJsonString_writes_valid_JSON(object? data, bool quoteEscapes, string expected)
    {
        string text = Utilities.ConvertToJsonString(data, quoteEscapes);
        Assert.Equal(expected, text);
        // Unescaped once more, the quote-escaped text is the plain one; either way it parses.
        string plain = quoteEscapes ? JsonSerializer.Deserialize<string>("\"" + text + "\"")! : text;
        // Parsing is the real check of validity: JsonDocument throws on malformed text, which
        // fails the test.
        using var _ = JsonDocument.Parse(plain);
    }

    /// <summary>
    /// JSON object keys must be strings, so a map with int keys is refused instead of having its
    /// keys converted.
    /// </summary>
    [Fact]
    public void ConvertToJsonString_refuses_a_map_with_keys_other_than_text() =>
        Assert.Throws<NotSupportedException>(() => Utilities.ConvertToJsonString(new Dictionary<int, object> { [1] = 2 }));

    /// <summary>
    /// Empty pieces are kept: "x;y;" has three fields, a final line break adds a line with one
    /// empty field, and an empty text is one line with one empty field.
    /// </summary>
    public static TheoryData<string, char, string[][]> CsvCases => new()
    {
        { "a,b\nc", ',', [["a", "b"], ["c"]] },
        { "a,b\r\nc\r\n", ',', [["a", "b"], ["c"], [""]] }, // mended: no "\r" left on a field
        { "x;y;", ';', [["x", "y", ""]] },
        { "", ',', [[""]] },
    };

    [Theory]
    [MemberData(nameof(CsvCases))]
    public void ParseCSVFile_splits_lines_then_fields(string text, char delimiter, string[][] expected) =>
        Assert.Equal(expected, Utilities.ParseCSVFile(text, delimiter));

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void CalculateMD5Hash_gives_32_lower_case_hex_digits(string input, string expected) =>
        Assert.Equal(expected, Utilities.CalculateMD5Hash(input));

    /// <summary>
    /// Duplicates are matched one for one. From [1, 2, 2] and [1, 1, 2] one 1 and one 2 pair off,
    /// which leaves a 2 in the first list and a 1 in the second.
    /// </summary>
    public static TheoryData<int[], int[], bool, int[], int[]> ListPairs => new()
    {
        // lists, same, what is left of each
        { [1, 2, 2], [2, 1, 2], true, [], [] },
        { [1, 2, 2], [1, 1, 2], false, [2], [1] },
        { [1, 2], [1, 2, 2], false, [], [2] },
        { [], [], true, [], [] },
    };

    [Theory]
    [MemberData(nameof(ListPairs))]
    public void CompareLists_matches_multisets_and_takes_the_matched_elements_out_of_both(int[] a, int[] b, bool same, int[] left1, int[] left2)
    {
        // CompareLists removes the matched elements from the lists it is given, so it gets lists
        // made from the arrays, and the leftovers are checked afterwards.
        var list1 = a.ToList();
        var list2 = b.ToList();
        Assert.Equal(same, Utilities.CompareLists(list1, list2));
        Assert.Equal(left1, list1);
        Assert.Equal(left2, list2);
    }

    [Fact]
    public void Map_filter_and_swap()
    {
        var list = new List<int> { 1, 2, 3, 4, 5 };
        Assert.Equal(["1", "4", "9", "16", "25"], Utilities.Map(list, x => (x * x).ToString()));
        // Filter removes the elements for which the condition holds, the opposite of LINQ's Where,
        // and changes the list in place: the even numbers go and 1, 3, 5 stay.
        Utilities.Filter(list, x => x % 2 == 0);
        Assert.Equal([1, 3, 5], list);
        int a = 1, b = 2;
        Utilities.SwapValue(ref a, ref b);
        Assert.Equal((2, 1), (a, b));
    }

    [Fact]
    public void FindFile_looks_in_the_folder_first_then_depth_first_in_name_order()
    {
        string root = Path.Combine(Path.GetTempPath(), "bhabhi-find-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The files are created out of name order and with different extensions, so the result
            // depends neither on creation order nor on the extension.
            foreach (var f in new[] { "b/deep/target.txt", "a/x/target.json", "a/other.png", "c/target.bin" })
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, f))!);
                File.WriteAllText(Path.Combine(root, f), "");
            }
            // Folder a is searched to its full depth before b and c, so the match in a/x wins over
            // c/target.bin, although that one lies less deep.
            Assert.Equal(Path.Combine(root, "a", "x", "target.json"), Utilities.FindFile("target", root));
            File.WriteAllText(Path.Combine(root, "target.csv"), "");
            Assert.Equal(Path.Combine(root, "target.csv"), Utilities.FindFile("target", root));
            Assert.Null(Utilities.FindFile("missing", root));
            // A root folder that does not exist gives null, like a missing file, and no exception.
            Assert.Null(Utilities.FindFile("target", Path.Combine(root, "nowhere")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Scene_helpers_sync_lists_set_layers_find_canvases_and_clear_children()
    {
        using var device = new Device("scene", new FixedClock());
        device.Scenes.Registry.Add("Empty", (_, _) => { });
        device.Scenes.LoadSceneNow(0);
        device.Run(() =>
        {
            var canvas = Ui.Canvas();
            var parent = Ui.Object(canvas, "List").Transform;
            var template = new Template("Row", _ => new SceneObject("Row"));
            var rows = new List<SceneObject>();
            // Starting from an empty list, SyncList makes three rows from the template and puts
            // them under the parent.
            Assert.Equal(3, Utilities.SyncList(3, template, parent, rows).Count);
            Assert.All(rows, r => Assert.Same(parent, r.Transform.Parent));
            var kept = rows[0];
            var dropped = rows[2];
            // Shrinking from 3 to 1 keeps the row at the front of the list and drops those behind
            // it.
            Utilities.SyncList(1, template, parent, rows);
            Assert.Equal([kept], rows);
            // Destruction is checked after a step, when removed objects are really gone; the same
            // holds for DestroyAllChildren below.
            Device.Current.Step();
            Assert.True(dropped.IsDestroyed);

            Assert.Same(canvas, Utilities.GetCanvas(kept.Transform));
            // An object with no canvas among its parents gives null.
            Assert.Null(Utilities.GetCanvas(new SceneObject("Loose").Transform));

            var child = SceneObject.CreateChild(kept.Transform, "Child");
            // Without applyToChildren the child keeps layer 0 while its parent moves to 5.
            Utilities.SetLayer(kept, 5, applyToChildren: false);
            Assert.Equal((5, 0), (kept.Layer, child.Layer));
            Utilities.SetLayer(kept, 7, applyToChildren: true);
            Assert.Equal((7, 7), (kept.Layer, child.Layer));

            Utilities.DestroyAllChildren(parent);
            Device.Current.Step();
            Assert.Equal(0, parent.ChildCount);

            Utilities.PrintList(new List<int> { 1, 2, 3 });
            Assert.True(Device.Current.Log.Contains("1, 2, 3"));
            // Off Android the call returns null, so shared code can make it on a desktop.
            Assert.Null(Utilities.CallExternalAndroid<string>("getVersion"));
        });
    }

    [Fact]
    public void The_pointer_helpers_follow_the_mouse_on_a_desktop()
    {
        using var device = new Device("mouse", new FixedClock());
        var input = new ScriptedInput();
        device.Input.Source = input;
        Vector2 Position() => device.Run(Utilities.MousePosition);
        (bool down, bool up, bool none) Buttons() => device.Run(() => (Utilities.MouseDown(), Utilities.MouseUp(), Utilities.MouseNone()));

        input.PointerPosition = new Vector2(300, 200);
        // A step makes the device take in the new pointer state, so each change of the script is
        // followed by one before the helpers are read.
        device.Step();
        Assert.Equal(new Vector2(300, 200), Position()); // mended: not (0, 0) while no button is held
        Assert.Equal((false, false, true), Buttons());

        input.HoldPointer(true);
        input.PointerPosition = new Vector2(310, 205);
        device.Step();
        Assert.Equal(new Vector2(310, 205), Position());
        // MouseDown is true only in the frame of the press. In the next frame, with the button
        // still held, down, up and none are all false, and the release gives one frame of up.
        Assert.Equal((true, false, false), Buttons());

        device.Step();
        Assert.Equal((false, false, false), Buttons());

        input.HoldPointer(false);
        device.Step();
        Assert.Equal((false, true, false), Buttons());
    }

    [Fact]
    public void Geometry_follows_the_main_camera_and_the_screen()
    {
        using var device = new Device("geometry", new FixedClock());
        device.Screen.Width = 1280;
        device.Screen.Height = 720;
        device.Run(() =>
        {
            // Without a main camera the world width is 0 and nothing is thrown.
            Assert.Equal(0, Utilities.WorldWidth);
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.OrthographicSize = 5;
            // The orthographic size is half the visible height, so 5 gives 10 units, and the width
            // is that height times the camera's aspect.
            Assert.Equal(10, Utilities.WorldHeight, 3);
            Assert.Equal(10 * cam.Aspect, Utilities.WorldWidth, 3);
            // The scales compare the screen with a 1080 by 1920 portrait layout: 1280 / 1080 is
            // about 1.185 and 720 / 1920 is 0.375.
            Assert.Equal(1280 / 1080f, Utilities.XScale, 5);
            Assert.Equal(720 / 1920f, Utilities.YScale, 5);
            // The two clock readings are taken at different moments, so a difference of up to 5
            // seconds either way is allowed.
            Assert.InRange(Utilities.SystemTimeInMilliseconds - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), -5_000, 5_000);
        });
    }
}
