"""Prints the frame-time runs of run.sh as a table: one line per run, then the cold start."""
import json
import statistics
import sys
from pathlib import Path

out = Path(sys.argv[1])
for name in ["stress-uncapped", "stress-60", "slides-uncapped", "slides-60", "popup-uncapped", "popup-60"]:
    d = json.loads((out / f"{name}.json").read_text())
    print(f"{name:16} {d['Frames']:5} frames  median {d['MedianMs']:6.2f} ms  p99 {d['P99Ms']:6.2f} ms"
          f"  max {d['MaxMs']:6.2f} ms  {d['MeanFps']:7.1f} fps")
starts = [json.loads(p.read_text())["FirstFrameMs"] for p in sorted(out.glob("cold-start-*.json"))]
print(f"cold start to first frame: median {statistics.median(starts):.0f} ms"
      f" (runs: {', '.join(f'{s:.0f}' for s in starts)})")
