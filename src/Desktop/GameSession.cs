using Corvalune.Desktop.Audio;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Runtime;
using Corvalune.Hosting;

namespace Corvalune.Desktop;

/// <summary>What the window closes when the game ends: the profile (committed first), the sound output and the log file.</summary>
public sealed class GameSession : IDisposable
{
    readonly GameRuntime _runtime;
    readonly RaylibAudioDevice? _audio;
    readonly FileLogSink? _file;

    public GameSession(GameRuntime runtime, RaylibAudioDevice? audio, FileLogSink? file)
    {
        _runtime = runtime;
        _audio = audio;
        _file = file;
    }

    public void Dispose()
    {
        GameBootstrap.Shutdown(_runtime);
        _audio?.Dispose();
        if (_file != null)
        {
            _runtime.Log.RemoveSink(_file);
            _file.Dispose();
        }
    }
}
