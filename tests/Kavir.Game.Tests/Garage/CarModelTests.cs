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

    [Theory]
    [MemberData(nameof(Indices))]
    public void PaintOverTheWheelsNeverFacesDownAndItsNormalsStayOnTheSides(int index)
    {
        // The flat cut over each wheel is the arch's dark liner: painted faces looking down at the tyre, or paint
        // whose smoothed normals bend down toward that cut, show as dark blotches above the arches.
        var rt = Headless.Runtime();
        CarModel car = null!;
        rt.RegisterScene("cars", scene => car = CarModels.Build(index, scene, null, "A"));
        rt.LoadScene("cars");
        var shape = Cars.All[index].Shape;
        var body = car.Body.Mesh!;
        var reach = shape.WheelRadius * 1.1f;
        bool OverAWheel(Vector3 p) =>
            new[] { shape.FrontAxleZ, shape.RearAxleZ }.Any(az => MathF.Abs(p.Z - az) < reach * 0.9f)
            && p.Y > shape.WheelRadius * 1.2f && p.Y < shape.Top[shape.T(p.Z)] - 0.1f && !InsideTheCabin(p);
        // The glasshouse's lower half stands hidden inside the body.
        bool InsideTheCabin(Vector3 p)
        {
            var t = shape.T(p.Z);
            return t >= shape.CabinStart - 0.01f && t <= shape.CabinEnd + 0.01f
                && MathF.Abs(p.X) < shape.HalfWidth[t] * shape.Width / 2 * shape.CabinWidth + 0.01f;
        }
        for (var i = 0; i < body.Indices.Length; i += 3)
        {
            int i0 = body.Indices[i], i1 = body.Indices[i + 1], i2 = body.Indices[i + 2];
            Vector3 p = body.Vertices[i0], q = body.Vertices[i1], r = body.Vertices[i2];
            var centroid = (p + q + r) / 3;
            if (!OverAWheel(centroid)) continue;
            var cross = Vector3.Cross(q - p, r - p);
            if (cross.LengthSquared() < 1e-10f) continue;
            Assert.True(Vector3.Normalize(cross).Y > -0.7f, $"painted face looking down at {centroid}");
            foreach (var v in new[] { i0, i1, i2 })
                if (OverAWheel(body.Vertices[v]))
                    Assert.True(body.Normals[v].Y > -0.7f, $"paint normal bent down at {body.Vertices[v]}");
        }
    }
}
