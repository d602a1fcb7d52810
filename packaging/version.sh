#!/usr/bin/env bash
# Prints the version of a build: the latest tag that reads as a version (v1.2.3 or 1.2.3), else the
# VERSION file, else 0.0.0. Never fails, so a clone without tags or git still builds.
cd "$(dirname "$0")/.." || exit 0
tag=$(git describe --tags --abbrev=0 --match 'v[0-9]*.[0-9]*.[0-9]*' --match '[0-9]*.[0-9]*.[0-9]*' 2>/dev/null || true)
tag=${tag#v}
if [[ "$tag" =~ ^[0-9]+\.[0-9]+\.[0-9]+([.-][0-9A-Za-z.-]+)?$ ]]; then
  echo "$tag"
elif [ -f VERSION ] && [[ "$(tr -d '[:space:]' < VERSION)" =~ ^[0-9]+\.[0-9]+\.[0-9]+([.-][0-9A-Za-z.-]+)?$ ]]; then
  tr -d '[:space:]' < VERSION
  echo
else
  echo 0.0.0
fi
