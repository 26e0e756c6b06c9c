/*
 * Checks how PointerEventQueue hands window mouse events to PointerInput so that quick taps
 * survive a slow frame. Each simulated frame calls Feed, then BeginFrame, and only then reads the
 * touch state. The last test is separate: it looks up native function symbols in the raylib
 * library file.
 */
using System.Numerics;
using Corvalune.Desktop.Input;
using Corvalune.Engine.Input;

namespace Corvalune.Desktop.Tests;

public class PointerEventQueueTests
{
    /// <summary>
    /// This window is exactly 9:16, so there are no bars and the game area covers all of it.
    /// </summary>
    static readonly Letterbox Box = Letterbox.Fit(540, 960);

    /// <summary>Feeds the queued events frame by frame; each frame's touch phase, or "-" for none.</summary>
    static List<string> Frames(PointerEventQueue queue, int frames, Vector2 mouse)
    {
        var input = new PointerInput();
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            // Feed must come before BeginFrame, which turns what was fed into the state read for
            // this frame.
            queue.Feed(input, Box, mouse);
            input.BeginFrame();
            seen.Add(input.TouchCount > 0 ? input.GetTouch(0).Phase.ToString() : "-");
        }
        return seen;
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_a_press_then_a_release()
    {
        var q = new PointerEventQueue();
        q.Enqueue(new WindowEvent(true, new(270, 740)));
        q.Enqueue(new WindowEvent(false, new(270, 740)));
        // One event is released per frame, so the press is seen before its release; the third
        // frame shows that the touch is gone.
        Assert.Equal(["Began", "Ended", "-"], Frames(q, 3, new(270, 740)));
    }

    [Fact]
    public void Two_taps_in_one_frame_are_two_presses()
    {
        var q = new PointerEventQueue();
        for (int i = 0; i < 2; i++)
        {
            q.Enqueue(new WindowEvent(true, new(100, 100)));
            q.Enqueue(new WindowEvent(false, new(100, 100)));
        }
        // Four queued events take four frames, and the fifth shows the queue is drained.
        Assert.Equal(["Began", "Ended", "Began", "Ended", "-"], Frames(q, 5, new(100, 100)));
    }

    [Fact]
    public void A_tap_lands_where_it_happened_not_where_the_mouse_went_after()
    {
        var q = new PointerEventQueue();
        var input = new PointerInput();
        q.Enqueue(new WindowEvent(true, new(50, 60)));
        q.Enqueue(new WindowEvent(false, new(50, 60)));
        // The mouse has already moved to (300, 300) when the queue is fed, yet the touch must
        // report the queued (50, 60).
        q.Feed(input, Box, new(300, 300));
        input.BeginFrame();
        Assert.Equal(Box.ToScreen(new(50, 60)), input.GetTouch(0).Position);
    }

    [Fact]
    public void A_press_outside_the_game_area_is_ignored_with_its_release()
    {
        // The game area is 540 wide, so each bar is (1000 - 540) / 2 = 230 wide and x = 5 falls on
        // the left one.
        var box = Letterbox.Fit(1000, 960); // bars left and right
        var q = new PointerEventQueue();
        var input = new PointerInput();
        q.Enqueue(new WindowEvent(true, new(5, 500)));
        q.Enqueue(new WindowEvent(false, new(5, 500)));
        // Three frames leave room for both events and one more, so a release let through late
        // would also show.
        for (int i = 0; i < 3; i++)
        {
            q.Feed(input, box, new(5, 500));
            input.BeginFrame();
            Assert.Equal(0, input.TouchCount);
            Assert.False(input.GetPointerButtonDown(0));
        }
    }

    [Fact]
    public void Reads_the_window_libraries_symbols_from_raylibs_file()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        // A name the library lacks is left out of the result and does not make the whole read
        // fail.
        var symbols = ElfSymbols.Read(file, ["InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetCurrentContext", "NoSuchFunction"]);
        Assert.NotNull(symbols);
        // Keys are sorted ordinally to make the comparison independent of dictionary order;
        // capital "I" comes before "g".
        Assert.Equal(["InitWindow", "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback"], symbols!.Keys.Order(StringComparer.Ordinal));
        // A managed assembly is not an ELF file, and the answer for it is null, not an exception.
        Assert.Null(ElfSymbols.Read(Path.Combine(AppContext.BaseDirectory, "Corvalune.dll"), ["InitWindow"]));
    }
}
