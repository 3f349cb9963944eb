using Edgewise.Game.Progress;
using Edgewise.Game.Replay;

namespace Edgewise.Desktop;

public static partial class DesktopProgram
{
    private sealed partial class Session
    {
        private ReplayRecorder? _recorder;
        private ReplayPlayer? _player;

        /// <summary>The replay to play (from <c>--replay</c>), loaded and checked before the runtime was made.</summary>
        public ReplayTape? Replay { get; init; }

        // Right after the first scene's load, so a replay and its recording count scene loads alike.
        private void StartReplayOrRecording()
        {
            if (Replay != null) _player = new ReplayPlayer(_runtime, Replay);
            else if (_options.RecordFile != null) _recorder = new ReplayRecorder(_runtime, SaveLoadManager.data.currentLevel);
        }

        /// <summary>Writes the recording or says how the replay went; the exit code a replay asks for, or null.</summary>
        private int? FinishReplayOrRecording()
        {
            if (_recorder != null)
            {
                var tape = _recorder.Stop(_runtime);
                try
                {
                    tape.Save(_options.RecordFile!);
                    Console.WriteLine($"replay: recorded {tape.TotalSteps} physics steps over {tape.Scenes.Count} scene loads, {tape.Events.Count} pointer events, to {_options.RecordFile}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"edgewise: --record: cannot write {_options.RecordFile}: {OneLine(e.Message)}");
                    return ExitFailure;
                }
                return null;
            }
            if (_player == null) return null;
            _player.Detach(_runtime);
            if (_player.Mismatch != null)
            {
                Console.WriteLine("replay: " + _player.Mismatch);
                return ExitFailure;
            }
            if (!_player.Finished)
            {
                Console.WriteLine($"replay: stopped after {_player.Steps} of {Replay!.TotalSteps} physics steps; everything up to there matched");
                return ExitFailure;
            }
            Console.WriteLine($"replay: all {_player.Steps} physics steps matched");
            return null;
        }
    }
}
