namespace Quillmarch.Game.Core;

/// <summary>Measures frames per real second from one reading to the next.</summary>
internal sealed class FrameRateMeter
{
    private int frames;
    private double lastReadAt;

    public float Take(Clock time)
    {
        double timePassedSinceLastUpdate = time.Real - lastReadAt;
        float fps = (float)((time.Frame - frames) / timePassedSinceLastUpdate);
        (frames, lastReadAt) = (time.Frame, time.Real);
        return fps;
    }
}
