/*
 * Selects the mesh DemoShape builds: Square a cube, Circle a sphere.
 */
namespace Player.Demo;

public enum DemoShapeKind
{
    Square,
    Circle,
}
