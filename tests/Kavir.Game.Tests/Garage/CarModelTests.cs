using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Game.Content;

namespace Kavir.Game.Tests.Garage;

public class CarModelTests
{
    public static TheoryData<int> Indices()
    {
        var d = new TheoryData<int>();
        for (var i = 0; i < Cars.All.Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Each_car_stays_within_its_triangle_budget_and_has_a_coarse_stand_in(int index)
    {
        // Software GL draws about 1k triangles in 0.15 ms: a fine car is held near 11k, its distant version near 5k.
        var rt = Headless.Runtime();
        CarModel car = null!;
        rt.RegisterScene("cars", scene => car = CarModels.Build(index, scene, null, "A"));
        rt.LoadScene("cars");
        // What is drawn: the hidden body-part variants are not.
        var meshes = car.Root.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).OfType<Mesh>().ToList();
        Assert.InRange(meshes.Sum(m => m.TriangleCount), 1000, 12000);
        Assert.InRange(meshes.Sum(m => (m.Coarse ?? m).TriangleCount), 500, 5500);
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Each_car_has_four_wheels_at_its_corners_an_outward_skin_and_its_own_paint(int index)
    {
        var rt = Headless.Runtime();
        CarModel a = null!, b = null!;
        rt.RegisterScene("cars", scene =>
        {
            a = CarModels.Build(index, scene, null, "A");
            b = CarModels.Build(index, scene, null, "B");
        });
        rt.LoadScene("cars");
        var shape = Cars.All[index].Shape;

        var wheels = new[] { CarModels.WheelFrontLeft, CarModels.WheelFrontRight, CarModels.WheelRearLeft, CarModels.WheelRearRight }
            .Select(n => a.Root.Transform.Find(n)!.LocalPosition).ToArray();
        Assert.All(wheels, w => Assert.Equal(shape.WheelRadius, w.Y, 3));
        Assert.True(wheels[0].X < 0 && wheels[1].X > 0 && wheels[2].X < 0 && wheels[3].X > 0);
        Assert.True(wheels[0].Z > 0 && wheels[2].Z < 0);
        Assert.All(wheels, w => Assert.InRange(MathF.Abs(w.X), shape.Width * 0.3f, shape.Width / 2));

        // The body's skin faces outward: its signed volume is that of a car, not negative or near zero
        // (faces turned inward would not be drawn).
        var body = a.Body.Mesh!;
        Assert.InRange(body.BoundsMax.Z - body.BoundsMin.Z, shape.Length * 0.99f, shape.Length * 1.05f);
        var volume = 0.0;
        for (var i = 0; i < body.Indices.Length; i += 3)
        {
            Vector3 p = body.Vertices[body.Indices[i]], q = body.Vertices[body.Indices[i + 1]], r = body.Vertices[body.Indices[i + 2]];
            volume += Vector3.Dot(p, Vector3.Cross(q, r)) / 6.0;
        }
        Assert.InRange(volume, shape.Length * shape.Width * 0.2, shape.Length * shape.Width * 1.2);

        // Repainting one car leaves the other as it was.
        a.Body.Material.Color = Color.Green;
        Assert.Equal(shape.Paint, b.Body.SharedMaterial.Color);
    }
}
