/*
 * Selects which push-out routine SolidResolver runs for a shape proxy.
 */
namespace Corvalune.Engine.Liquid;

internal enum ShapeKind : byte { Circle, Polygon, Segments }
