namespace Quillmarch.Game.Core;

/// <summary>A proportional, integral and derivative controller of one number.</summary>
public sealed class PID
{
    public float pFactor;
    public float iFactor;
    public float dFactor;

    private float _integral;
    private float _lastError;

    public void Reset() => _integral = _lastError = 0;

    /// <summary>The correction for this step; <paramref name="deltaTime"/> must be above 0.</summary>
    public float Update(float desired, float current, float deltaTime)
    {
        var error = desired - current;
        var derivative = (error - _lastError) / deltaTime;
        _integral += error * deltaTime;
        _lastError = error;
        return error * pFactor + _integral * iFactor + derivative * dFactor;
    }
}

/// <summary>A <see cref="PID"/> for each component of a vector.</summary>
public sealed class VectorPid(float pFactor, float iFactor, float dFactor)
{
    public float pFactor = pFactor;
    public float iFactor = iFactor;
    public float dFactor = dFactor;

    private Vector3 integral;
    private Vector3 lastError;

    public VectorPid()
        : this(0, 0, 0) { }

    public Vector3 Update(Vector3 currentError, float timeFrame)
    {
        var derivative = (currentError - lastError) / timeFrame;
        integral += currentError * timeFrame;
        lastError = currentError;
        return currentError * pFactor + integral * iFactor + derivative * dFactor;
    }
}
