/*
 * Checks the recorder of normalised input positions and the recording asset that stores such a
 * list together with its mirror image.
 */
using System.Numerics;
using Engine;
using Utilities;

namespace Game.Tests.Input;

public sealed class InputPositionRecorderTests
{
    [Fact]
    public void Skips_a_repeat_of_the_last_position_and_Clear_logs_and_empties()
    {
        using var world = new HeadlessTestWorld();
        var recorder = new GameObject("Recorder").AddComponent<InputPositionRecorder>();

        recorder.AddNormalizedInputPosition(new Vector3(0.1f, 0.2f, 0f));
        // Only 0.000001 away from the last entry, so it counts as a repeat.
        recorder.AddNormalizedInputPosition(new Vector3(0.1f, 0.200001f, 0f));
        recorder.AddNormalizedInputPosition(new Vector3(0.3f, 0.2f, 0f));
        // Equals the first entry but not the last one, so it is added; only neighbours are
        // compared, which leaves three positions.
        recorder.AddNormalizedInputPosition(new Vector3(0.1f, 0.2f, 0f));
        Assert.Equal(3, recorder.NormalizedInputPositions.Count);

        recorder.ClearPositions();
        Assert.Empty(recorder.NormalizedInputPositions);
        Assert.True(world.HasLog(LogKind.Info, "[InputPositionRecorder.ClearPositions] clear position"));
    }

    [Fact]
    public void A_recording_keeps_its_mirror_with_x_negated()
    {
        var recording = new RecordedInputPositionScriptableObject();

        recording.SetNormalizedInputPositions(new List<Vector3> { new(0.25f, 0.5f, 0f), new(-0.5f, 0.1f, 0f) });

        Assert.Equal(new[] { new Vector3(-0.25f, 0.5f, 0f), new Vector3(0.5f, 0.1f, 0f) }, recording.MirroredNormalizedInputPositions);
        // The list passed in keeps its signs; mirroring must not write back into it.
        Assert.Equal(new Vector3(0.25f, 0.5f, 0f), recording.NormalizedInputPositions[0]);
    }
}
