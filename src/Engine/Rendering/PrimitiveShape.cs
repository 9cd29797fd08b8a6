/*
 * Lists the shape kinds; a field left unset reads as Box, value 0.
 */
namespace TowerRunner.Engine.Rendering;

public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Plane, Custom }
