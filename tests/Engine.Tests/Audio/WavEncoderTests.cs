/*
 * Encodes a five-sample clip and reads header fields and samples back from their byte offsets.
 */
using TowerRunner.Engine.Audio;

namespace TowerRunner.Engine.Tests.Audio;

public sealed class WavEncoderTests
{
    [Fact]
    public void WavEncoder_WritesA16BitMonoFile_OfTheClip()
    {
        var clip = new AudioClip("t", [0f, 1f, -1f, 2f, float.NaN], 22050);
        var wav = WavEncoder.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(WavEncoder.HeaderSize + 10, wav.Length);
        short[] pcm = [.. Enumerable.Range(0, 5).Select(i => BitConverter.ToInt16(wav, WavEncoder.HeaderSize + i * 2))];
        // Full scale is 32767 on both sides, so -1 gives -32767; 2 is clamped to 32767 and NaN
        // becomes silence.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, 0 }, pcm);
    }
}
