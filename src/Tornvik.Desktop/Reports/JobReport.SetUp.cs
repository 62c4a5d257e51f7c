using System.Globalization;
using PdfSharp.Drawing;

namespace Tornvik.Desktop.Reports;

// The set-up drawn without the 3D view: the machines from the side (vertical plane) and from above
// (horizontal plane), lengths to scale, the misalignment exaggerated by one factor for both views.
// As on the screens, the movable machine is on the left and the stationary one on the right; seen
// from above that way, 3 o'clock (the right hand of one looking from the movable machine towards
// the stationary one) is at the bottom.
public static partial class JobReport
{
    private sealed partial class Context
    {
        private const double ViewHeight = 140;
        private const double TargetDisplacement = 34;
        private const double BodyHalf = 18;

        /// <summary>
        /// Set by SetUpViews before it draws, and read by Foot to hold labels inside the right
        /// edge. Foot adds Margin to it, so the views must start at x = Margin.
        /// </summary>
        private double _width;

        private double SetUpViews(XGraphics g, double x, double y, double w)
        {
            _width = w;
            var d = job.Distances;
            var r = job.AsFound;
            var front = d.C2M + d.M2F;
            var rear = front + d.F2F;
            if (!(float.IsFinite(front) && float.IsFinite(rear) && rear > 0))
            {
                g.DrawString("The distances were not entered, so the set-up cannot be drawn.", _text, new XSolidBrush(Muted), new XRect(x, y, w, 12), XStringFormats.TopLeft);
                return y + 16;
            }

            // From the stationary machine's rear (drawn on the right), through the coupling at 0, to beyond the movable machine's rear foot.
            double start = -Math.Max(d.F2F, 200) - (0.25 * front), end = rear + (0.12 * rear);
            var sx = w / (end - start);
            var largest = new[] { r.VerticalOffset, r.FrontVertical, r.RearVertical, r.HorizontalOffset, r.FrontHorizontal, r.RearHorizontal }
                .Where(float.IsFinite).Select(v => Math.Abs((double)v)).DefaultIfEmpty(0).Max();
            var factor = Exaggeration(largest * sx);

            var text = string.Create(
                CultureInfo.InvariantCulture,
                $"Lengths to scale; the misalignment is drawn {factor:0} times its size. Dashed: the stationary shaft's axis, where the movable shaft should lie.");
            y = Paragraph(g, text, _small, Muted, x, y, w) + 4;

            y = View(g, "Side view: vertical plane", "up", "down", 1, r.VerticalOffset, r.VerticalAngle, r.FrontVertical, r.RearVertical, x, y, w, start, sx, factor, front, rear, feetBelow: true) + 8;
            y = View(g, "Top view: horizontal plane", "9 o'clock", "3 o'clock", -1, r.HorizontalOffset, r.HorizontalAngle, r.FrontHorizontal, r.RearHorizontal, x, y, w, start, sx, factor, front, rear, feetBelow: false);
            return y;
        }

        // The largest of 1, 2, 5 × 10^n that keeps the largest displacement within the target.
        private static double Exaggeration(double largestPoints)
        {
            // Perfect alignment has nothing to enlarge, and zero would be a divisor below.
            if (!(largestPoints > 0))
            {
                return 1;
            }

            var wanted = TargetDisplacement / largestPoints;
            // A displacement already at or over the target is drawn at true size, never reduced.
            if (wanted <= 1)
            {
                return 1;
            }

            var decade = Math.Pow(10, Math.Floor(Math.Log10(wanted)));
            var best = decade;
            // For 0.305 points, wanted is about 111: the decade is 100, and 200 and 500 are too
            // large, so 100 stays. For 0.5 points, wanted is 68 and the result is 50.
            foreach (var step in new[] { 2.0, 5.0 })
            {
                if (step * decade <= wanted)
                {
                    best = step * decade;
                }
            }

            return Math.Min(best, 1e6);
        }

        private double View(
            XGraphics g,
            string title,
            string upSide,
            string downSide,
            int upSign,
            float offset,
            float angle,
            float frontValue,
            float rearValue,
            double x,
            double y,
            double w,
            double start,
            double sx,
            double factor,
            double front,
            double rear,
            bool feetBelow)
        {
            g.DrawRectangle(new XPen(Rule, 0.6), new XSolidBrush(XColor.FromArgb(250, 251, 252)), x, y, w, ViewHeight);
            g.DrawString(title, _bold, new XSolidBrush(Ink), new XRect(x + 6, y + 4, w, 12), XStringFormats.TopLeft);
            g.DrawString(upSide, _small, new XSolidBrush(Muted), new XRect(x, y + 4, w - 6, 10), XStringFormats.TopRight);
            g.DrawString(downSide, _small, new XSolidBrush(Muted), new XRect(x, y + ViewHeight - 13, w - 6, 10), XStringFormats.TopRight);

            var y0 = y + (ViewHeight / 2) + 4;
            double Px(double mm) => x + w - ((mm - start) * sx);
            var o = float.IsFinite(offset) ? offset : 0;
            var a = float.IsFinite(angle) ? angle : 0;
            double Py(double mm) => y0 - (upSign * (o + (a * mm)) * sx * factor);

            var steel = XColor.FromArgb(134, 142, 150);
            var stationaryBody = XColor.FromArgb(173, 181, 189);
            var movableBody = XColor.FromArgb(77, 171, 247);
            var shaftPen = new XPen(steel, 4);

            // The stationary machine and its shaft.
            var stEnd = -0.12 * front;
            g.DrawRectangle(new XSolidBrush(stationaryBody), Px(stEnd), y0 - BodyHalf, Px(start + (0.04 * (stEnd - start))) - Px(stEnd), 2 * BodyHalf);
            g.DrawString("stationary", _small, new XSolidBrush(Ink), new XRect(Px(stEnd), y0 - 5, Px(start) - Px(stEnd), 10), XStringFormats.Center);
            g.DrawLine(shaftPen, Px(stEnd), y0, Px(0), y0);

            // Where the movable shaft should lie.
            var dashed = new XPen(Ink, 0.7) { DashStyle = XDashStyle.Dash };
            g.DrawLine(dashed, Px(0), y0, Px(rear + (0.08 * rear)), y0);

            // The movable machine: its shaft from the coupling, its body between the feet.
            var bodyStart = front - (0.10 * (rear - front)) - (0.05 * front);
            var bodyEnd = rear + (0.06 * rear);
            g.DrawLine(shaftPen, Px(0), Py(0), Px(bodyStart), Py(bodyStart));
            var body = new[]
            {
                new XPoint(Px(bodyStart), Py(bodyStart) - BodyHalf),
                new XPoint(Px(bodyEnd), Py(bodyEnd) - BodyHalf),
                new XPoint(Px(bodyEnd), Py(bodyEnd) + BodyHalf),
                new XPoint(Px(bodyStart), Py(bodyStart) + BodyHalf),
            };
            g.DrawPolygon(new XPen(XColor.FromArgb(25, 113, 194), 0.8), new XSolidBrush(movableBody), body, XFillMode.Winding);
            g.DrawString("movable", _small, new XSolidBrush(Ink), new XRect(Px(bodyEnd), Py((bodyStart + bodyEnd) / 2) - 5, Px(bodyStart) - Px(bodyEnd), 10), XStringFormats.Center);

            // The coupling.
            g.DrawRectangle(new XSolidBrush(Ink), Px(0) - 3, Math.Min(y0, Py(0)) - 9, 6, Math.Abs(Py(0) - y0) + 18);
            g.DrawString($"offset {Offset(offset)} {LengthUnit}", _small, new XSolidBrush(Ink), new XRect(Px(0) - 60, y + 20, 120, 10), XStringFormats.TopCenter);

            // The feet and their values: the distance from the dashed line.
            Foot(g, "front foot", Px(front), y0, Py(front), frontValue, feetBelow, x, y);
            Foot(g, "rear foot", Px(rear), y0, Py(rear), rearValue, feetBelow, x, y);
            return y + ViewHeight;
        }

        private void Foot(XGraphics g, string name, double px, double y0, double py, float value, bool below, double viewLeft, double viewTop)
        {
            var red = new XPen(XColor.FromArgb(200, 35, 51), 1.4);
            g.DrawLine(red, px, y0, px, py);
            g.DrawEllipse(new XSolidBrush(XColor.FromArgb(200, 35, 51)), px - 2.5, py - 2.5, 5, 5);
            var label = $"{name} {Foot(value)} {LengthUnit}";
            var ly = below ? viewTop + ViewHeight - 26 : viewTop + 20;
            if (below)
            {
                g.DrawLine(new XPen(Ink, 1.2), px - 8, py + BodyHalf + 2, px + 8, py + BodyHalf + 2);
            }

            // Kept inside the view's frame.
            var lx = Math.Max(viewLeft + 6, Math.Min(px - 70, viewLeft + _width - 146));
            g.DrawString(label, _small, new XSolidBrush(Ink), new XRect(lx, ly, 140, 10), XStringFormats.TopCenter);
        }
    }
}
