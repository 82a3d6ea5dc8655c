using System.Diagnostics.CodeAnalysis;

namespace Quillmarch.Game.Vehicle;

/// <summary>The style in which the match camera follows this object.</summary>
public sealed class CameraTargetParameters : Component
{
    public CameraParameters defaultParameters = new();

    private CameraParameters? _currentParameters;

    /// <summary>Set it to null to go back to the default.</summary>
    [AllowNull]
    public CameraParameters CurrentParameters
    {
        get => _currentParameters ?? defaultParameters;
        set => _currentParameters = value;
    }
}
