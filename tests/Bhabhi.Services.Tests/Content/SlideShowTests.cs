/*
 * Tests the slide show component, AssignSptrite, which puts the sprites of its list on an image
 * one after another, two seconds each. Show builds a device whose clock adds 0.5 s a frame, with
 * an image that carries the component, and hands back three named pictures for a test to add. A
 * test starts the show with LoadMore inside device.Run, steps one frame so that the first wait
 * begins, then lets Watch step whole periods and collect the names on the image.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Services.Content;

namespace Bhabhi.Services.Tests.Content;

public class SlideShowTests
{
    private static (Device device, AssignSptrite show, Image image, Sprite[] pictures) Show()
    {
        var device = new Device("slides", new FixedClock(0.5));
        device.Scenes.Registry.Add("Empty", (_, _) => { });
        device.Scenes.LoadSceneNow(0);
        var pictures = Enumerable.Range(0, 3).Select(i => new Sprite(new Texture2D(2, 2, $"p{i}")) { Name = $"p{i}" }).ToArray();
        var (show, image) = device.Run(() =>
        {
            var canvas = Ui.Canvas();
            var img = Ui.Image(canvas, "Slides", null);
            return (img.SceneObject.AddComponent<AssignSptrite>(), img);
        });
        return (device, show, image, pictures);
    }

    /// <summary>The picture shown after each of the next <paramref name="count"/> 2-second periods (4 frames of 0.5 s).</summary>
    private static List<string?> Watch(Device device, Image image, int count)
    {
        var seen = new List<string?>();
        for (int i = 0; i < count; i++)
        {
            // Four frames of 0.5 s are one 2-second period, so each pass reads the image once per
            // picture change.
            device.Step(4);
            seen.Add(image.Sprite?.Name);
        }
        return seen;
    }

    [Fact]
    public void Three_pictures_are_shown_in_turn_every_two_seconds_and_a_second_start_runs_no_second_show()
    {
        var (device, show, image, pictures) = Show();
        using var _ = device;
        device.Run(() =>
        {
            show._sprites.AddRange(pictures);
            show.LoadMore();
            show.LoadMore(); // mended: a second routine used to advance the same index twice as fast
        });
        device.Step(); // the routine starts its first wait
        Assert.Equal(["p0", "p1", "p2", "p0", "p1"], Watch(device, image, 5));
    }

    [Fact]
    public void Pausing_shows_at_most_one_more_picture_and_loading_more_resumes()
    {
        var (device, show, image, pictures) = Show();
        using var _ = device;
        device.Run(() => { show._sprites.AddRange(pictures); show.LoadMore(); });
        device.Step();
        Assert.Equal(["p0"], Watch(device, image, 1));
        device.Run(show.PauseLoadMore);
        // The period already under way when the pause comes still ends with p1; after that the
        // image stays as it is.
        Assert.Equal(["p1", "p1", "p1"], Watch(device, image, 3));
        Assert.False(show.IsShowing);
        device.Run(show.LoadMore);
        device.Step();
        // The place in the list survives the pause: p2 follows p1, then the show wraps round to
        // p0.
        Assert.Equal(["p2", "p0"], Watch(device, image, 2));
    }

    [Fact]
    public void The_bundle_pictures_go_to_the_first_slide_show_which_starts_when_it_is_on()
    {
        var (device, show, image, pictures) = Show();
        using var _ = device;
        device.Run(() =>
        {
            // The flag is set before the bundle hands over its pictures, because the show starts
            // by itself when they arrive and the flag is on.
            show._flag = true;
            new SceneObject("Pictures").AddComponent<TestAssetBundle>()._sprites.AddRange(pictures);
        });
        device.Step(2);
        Assert.Equal(3, show._sprites.Count);
        Assert.True(device.Log.Contains("3 pictures: p0, p1, p2"));
        Assert.Equal(["p0", "p1"], Watch(device, image, 2));
    }

    [Fact]
    public void An_empty_slide_show_does_nothing()
    {
        var (device, show, image, _) = Show();
        using var __ = device;
        device.Run(show.LoadMore);
        // Ten frames are 5 s, more than two periods, so a picture change would have shown by now.
        device.Step(10);
        Assert.Null(image.Sprite);
        Assert.False(show.IsShowing);
    }
}
