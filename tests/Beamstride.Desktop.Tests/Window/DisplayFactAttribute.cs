namespace Beamstride.Desktop.Tests.Window;

/// <summary>A test that opens a real window: skipped, with the reason shown, when there is no display to open it on.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute(params string[] tools)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No DISPLAY: the desktop tests need an X display (CI runs them under xvfb-run).";
            return;
        }

        foreach (var tool in tools)
        {
            if (!AppProcess.HasTool(tool))
            {
                Skip = $"'{tool}' is not installed (apt-get install {tool}).";
                return;
            }
        }
    }
}

/// <summary>Desktop tests share one display: run them one at a time so windows and clicks never mix.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection
{
    public const string Name = "Display";
}

/// <summary>A table of window tests, skipped like <see cref="DisplayFactAttribute"/> when there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute(params string[] tools)
    {
        Skip = new DisplayFactAttribute(tools).Skip;
    }
}
