namespace Beamstride.Engine.Tests.Settings;

/// <summary>A fact about files only Unix has (named pipes, device nodes).</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Windows has no named pipes or device nodes inside a folder.";
        }
    }
}

/// <summary>A Unix fact that needs file permissions to be enforced, which they are not for root.</summary>
public sealed class UnixNotRootFactAttribute : FactAttribute
{
    public UnixNotRootFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix file permissions only.";
        }
        else if (UnixFiles.IsRoot)
        {
            Skip = "Running as root, which reads a file even with mode 000; the seam-driven cases cover the same path.";
        }
    }
}

/// <summary>A theory about files only Unix has.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Windows has no named pipes or device nodes inside a folder.";
        }
    }
}
