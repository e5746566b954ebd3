using System.Text;
using StationKeeper.Desktop.Rendering;

namespace StationKeeper.Desktop.Tests;

/// <summary>
/// The window library's log while the window opens: a platform failure ends the start with the game's error
/// (the library itself would go on and crash), everything else lets the run go on.
/// </summary>
public sealed class WindowLibraryMessagesTests
{
    public static TheoryData<string[], string, string?> Openings() => new()
    {
        // The display went away between the probe and the library's own connection.
        { ["GLFW: Error: 65550 Description: X11: Failed to open display :77"], "GLFW: Failed to initialize GLFW", "X11: Failed to open display :77" },
        // No window could be made, with no earlier detail: the failure itself is the reason.
        { [], "GLFW: Failed to initialize Window", "GLFW: Failed to initialize Window" },
        { ["GLFW: Error: 65543 Description: GLX: Failed to create context"], "PLATFORM: Failed to initialize graphics device", "GLX: Failed to create context" },
        // Ordinary warnings while opening are only printed.
        { ["GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position"], "TEXTURE: Failed to load texture", null },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void A_platform_failure_while_opening_ends_the_start_with_the_window_error_and_its_reason(string[] before, string failure, string? reason)
    {
        var messages = new WindowLibraryMessages { Opening = true };
        foreach (var text in before) Assert.Null(messages.Take(text, fatal: false));

        var ending = messages.Take(failure, fatal: false);

        if (reason is null)
        {
            Assert.Null(ending);
            return;
        }
        Assert.NotNull(ending);
        Assert.StartsWith("The game window could not be opened: ", ending);
        Assert.Contains(reason, ending);
        Assert.Contains("--headless", ending);
    }

    [Fact]
    public void Once_the_window_is_open_platform_errors_are_only_warnings_and_a_fatal_error_still_ends_the_run()
    {
        var messages = new WindowLibraryMessages { Opening = true };
        Assert.Null(messages.Take("DISPLAY: Device initialized successfully", fatal: false));
        messages.Opening = false;

        Assert.Null(messages.Take("GLFW: Error: 65545 Description: X11: Failed to convert selection to string", fatal: false));
        Assert.Null(messages.Take("GLFW: Failed to get monitor", fatal: false));
        // The library ends the program after a fatal error of its own only when it prints its log itself.
        var fatal = messages.Take("SHADER: Failed to load default shader", fatal: true);
        Assert.NotNull(fatal);
        Assert.Contains("SHADER: Failed to load default shader", fatal);
        Assert.DoesNotContain("window could not be opened", fatal);
    }

    [SkippableFact]
    public void The_failures_looked_for_are_texts_the_shipped_window_library_really_logs()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Skip.IfNot(File.Exists(library), $"no {library}");
        var bytes = File.ReadAllBytes(library);

        // A library update that rewords them would quietly bring the crash back.
        foreach (var failure in WindowLibraryMessages.PlatformFailures)
            Assert.True(bytes.AsSpan().IndexOf(Encoding.ASCII.GetBytes(failure)) >= 0, $"'{failure}' is not in {library}");
        Assert.True(bytes.AsSpan().IndexOf("GLFW: Error: %i Description: %s"u8) >= 0, "the platform error's format changed");
    }
}
