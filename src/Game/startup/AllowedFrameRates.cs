/*
 * Lists frame rates, each member's number being the rate itself.
 */
namespace Corvel;

public enum AllowedFrameRates
{
    Rate30 = 30,
    Rate60 = 60,
    Rate90 = 90,
    Rate120 = 120,
}
