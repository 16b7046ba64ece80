using Turfline.Platform;

namespace Turfline;

/// <summary>The numbers that make one footballer faster or surer than another. Only the ones play reads so far.</summary>
public class PtPlayerSkills : Behaviour
{
    public float runSpeed = 6;
    public float sprintSpeed = 7.5f;
    public float maxShootSpeed = 58.56209f;
    public float maxPassSpeed = 26.822332f;
    public float canPassWithinAngle = 90;
    public float ballDribbleDistanceMin = 0.5f;
    public float ballDribbleDistanceMax = 1.5f;
}
