namespace Zelvaro.Desktop.Hosting;

/// <summary>How the game's process ends, for the scripts that start it (the README lists them).</summary>
public static class ExitCodes
{
    /// <summary>The game ran and quit, with everything saved.</summary>
    public const int Ok = 0;

    /// <summary>The game could not start: no display, another game on the data folder, a folder it cannot use.</summary>
    public const int CannotStart = 1;

    /// <summary>The command line was refused; one line on standard error says which option and value.</summary>
    public const int BadCommandLine = 2;

    /// <summary>The game quit, but its last changes did not reach the disk (the log and the quit reply say why).</summary>
    public const int NotSaved = 3;

    /// <summary>--replay: the lap record was driven again, and did not finish in the time it gives.</summary>
    public const int ReplayDiffers = 4;

    /// <summary>--replay: the file is no lap record this build can drive (damaged, another build, another track); the JSON line says why.</summary>
    public const int ReplayRefused = 5;
}
