/*
 * Checks that a run stored as evenly spaced positions and rotations survives encoding, decoding
 * and sampling by time. Drive makes a synthetic run and hands back the exact values it recorded,
 * so decoded samples are compared with the truth and not with other output of the recording. The
 * encoded form is a deflate stream, which Reencoded unpacks and repacks to damage the content
 * alone. Decode answers damaged bytes with null.
 */
namespace Pitlane.Game.Tests.Bests;

using System.Numerics;
using Pitlane.Game.Bests;

public class GhostRecordingTests
{
    /// <summary>A car lapping a wobbly 3.5 km loop at 25-45 m/s, sampled as the stopwatch does.</summary>
    private static GhostRecording Drive(float seconds, out List<(Vector3 p, Quaternion q)> truth)
    {
        var recording = new GhostRecording();
        truth = new List<(Vector3, Quaternion)>();
        float along = 0f;
        // The bound is inclusive, so a run has one sample more than seconds times the rate, with
        // the first at time 0.
        for (int i = 0; i <= seconds * GhostRecording.SampleRate; i++)
        {
            float t = i * GhostRecording.SampleInterval;
            along += (35f + 10f * MathF.Sin(t * 0.4f)) * GhostRecording.SampleInterval;
            // Distance over radius gives the angle: 2π × 557 m is about 3,500 m. The wobbles use
            // whole multiples of it, so the path closes on itself each lap.
            float a = along / 557f; // 3.5 km round
            var p = new Vector3(557f * MathF.Cos(a) + 6f * MathF.Sin(a * 9f), 1.2f + 0.8f * MathF.Sin(a * 3f), 557f * MathF.Sin(a));
            var q = Quaternion.CreateFromYawPitchRoll(-a, 0.02f * MathF.Sin(t), 0.05f * MathF.Sin(t * 1.7f));
            recording.Add(p, q);
            truth.Add((p, q));
        }
        return recording;
    }

    [Fact]
    public void AThreeMinuteRunFitsIn50KilobytesAndComesBackWithinMillimetres()
    {
        var recording = Drive(180f, out var truth);
        byte[] bytes = recording.Encode();
        Assert.True(bytes.Length <= 50 * 1024, $"{bytes.Length} bytes");

        var back = GhostRecording.Decode(bytes);
        Assert.Equal(recording.count, back.count);
        for (int i = 0; i < truth.Count; i += 7)
        {
            // Asking at exact sample times keeps blending between neighbours out of the
            // comparison.
            back.Sample(i * GhostRecording.SampleInterval, out var p, out var q);
            Assert.True(Vector3.Distance(p, truth[i].p) < 0.01f, $"sample {i}: {Vector3.Distance(p, truth[i].p)} m");
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.99999 allows a turn of about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(q, truth[i].q)) > 0.99999f, $"sample {i} turned");
        }
    }

    [Fact]
    public void AJumpTooLongForAStepIsKeptWhole()
    {
        var recording = new GhostRecording(4);
        recording.Add(new Vector3(10f, 1f, 10f), Quaternion.Identity);
        recording.Add(new Vector3(900f, 1f, -700f), Quaternion.CreateFromYawPitchRoll(3f, 0f, 0f)); // rescued far back
        // Yaw goes from 3 to -3 across the half-turn, a real change of only about 0.28 rad. This
        // sample follows the jump of some 1,138 m, so reading it back shows any error the jump
        // passes on.
        recording.Add(new Vector3(901f, 1f, -700f), Quaternion.CreateFromYawPitchRoll(-3f, 0f, 0f));
        var back = GhostRecording.Decode(recording.Encode());
        back.Sample(GhostRecording.SampleInterval * 2, out var p, out _);
        Assert.True(Vector3.Distance(p, new Vector3(901f, 1f, -700f)) < 0.01f);
    }

    [Fact]
    public void SamplesBetweenAndBeyondTheRunAreHeldOrBlended()
    {
        var recording = new GhostRecording(2);
        recording.Add(Vector3.Zero, Quaternion.Identity);
        recording.Add(new Vector3(2f, 0f, 0f), Quaternion.Identity);
        // Halfway between x = 0 and x = 2 blends to 1; a time before the start holds the first
        // sample and one past the end holds the last.
        recording.Sample(GhostRecording.SampleInterval / 2, out var middle, out _);
        recording.Sample(-1f, out var before, out _);
        recording.Sample(99f, out var after, out _);
        Assert.Equal(1f, middle.X, 4);
        Assert.Equal(0f, before.X);
        Assert.Equal(2f, after.X);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("garbage")]
    [InlineData("cut")]
    [InlineData("version")]
    public void DamagedBytesAreNoRecording(string damage)
    {
        byte[] good = Drive(5f, out _).Encode();
        // The garbage is a fixed pattern, so a failure repeats. The default arm serves "version":
        // it sets the byte at index 4 of the unpacked data to 99.
        byte[] bytes = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "garbage" => Enumerable.Range(0, 300).Select(i => (byte)(i * 37)).ToArray(),
            "cut" => good[..(good.Length / 2)],
            _ => Reencoded(good, b => b[4] = 99),
        };
        Assert.Null(GhostRecording.Decode(bytes));
    }

    /// <summary>
    /// Only the unpacked bytes are changed, so the result is still a valid deflate stream and
    /// Decode has to reject it by its content.
    /// </summary>
    private static byte[] Reencoded(byte[] encoded, Action<byte[]> change)
    {
        using var input = new System.IO.Compression.DeflateStream(new MemoryStream(encoded), System.IO.Compression.CompressionMode.Decompress);
        using var raw = new MemoryStream();
        input.CopyTo(raw);
        byte[] bytes = raw.ToArray();
        change(bytes);
        using var output = new MemoryStream();
        // The compressor writes its last block when it is closed, so it must be disposed before
        // ToArray; the final true keeps output open.
        using (var deflate = new System.IO.Compression.DeflateStream(output, System.IO.Compression.CompressionLevel.Fastest, true)) deflate.Write(bytes);
        return output.ToArray();
    }
}
